// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Game.Tests.GameLedgerTests.EachGame_EndsAsItsLastLossWent_OrAsLeftOrStillPlayed_WithItsStartAndItems", Justification = "x stays: breaks the build: CS8123 The tuple element name 'bombsAtStart' is ignored because a different name or no name is specified by the target type '(int, int)'.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.FakeLeaderboardServer.Submission.#ctor(System.String,System.String,System.Int64,System.String,System.Byte[])", Justification = "replay stays: 'Replay' already names NamedType Twofold.Game.Host.Replay there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnPostgresAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnSqliteAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Tests.ScriptedMobileAds.banner", Justification = "banner stays: breaks the build: CS0229 Ambiguity between 'ScriptedMobileAds.Banner' and 'ScriptedMobileAds.Banner'")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Tests.ScriptedMobileAds.interstitial", Justification = "interstitial stays: breaks the build: CS0229 Ambiguity between 'ScriptedMobileAds.Interstitial' and 'ScriptedMobileAds.Interstitial'")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Tests.ScriptedMobileAds.rewarded", Justification = "rewarded stays: breaks the build: CS0229 Ambiguity between 'ScriptedMobileAds.Rewarded' and 'ScriptedMobileAds.Rewarded'")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Tests.TestGame.game", Justification = "game stays: 'Game' already names Method Twofold.Game.Tests.NewCubePopupTests.Game(bool, bool, params (long value, float x, float z)[]) there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Tests.FakeLeaderboardServer.Submission.replay", Justification = "replay stays: 'Replay' already names NamedType Twofold.Game.Host.Replay there")]

namespace Twofold.Game.Tests;
