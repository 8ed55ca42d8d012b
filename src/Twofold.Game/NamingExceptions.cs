// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Game.Host.DataDirectory.Result.#ctor(System.String,System.String)", Justification = "path stays: 'Path' already names NamedType System.IO.Path there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Game.Host.PlayedGame.#ctor(System.Int32,System.Int32,System.Int64,System.String,System.Boolean,System.Int32,System.Int32,System.Nullable{System.DateOnly})", Justification = "bombsAtStart stays: breaks the build: CS8123 The tuple element name 'bombsAtStart' is ignored because a different name or no name is specified by the target type '(int, int)'.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Game.GameContext.cubeSpawner", Justification = "cubeSpawner stays: 'CubeSpawner' already names NamedType Twofold.Game.Board.CubeSpawner there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Host.DataDirectory.Result.path", Justification = "path stays: 'Path' already names NamedType System.IO.Path there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Host.PlayedGame.bombsAtStart", Justification = "bombsAtStart stays: breaks the build: CS8123 The tuple element name 'bombsAtStart' is ignored because a different name or no name is specified by the target type '(int, int)'.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Services.Analytics.AnalyticsService.logged", Justification = "logged stays: 'Logged' already names Method Twofold.Game.Tests.NewCubePopupTests.Logged(Twofold.Game.Tests.TestGame) there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Services.Analytics.EventQueue.path", Justification = "path stays: 'Path' already names NamedType System.IO.Path there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Services.PlayerRecord.path", Justification = "path stays: 'Path' already names NamedType System.IO.Path there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.UI.LeaderboardPopup.onlineState", Justification = "onlineState stays: breaks the build: CS0102 The type 'LeaderboardPopup' already contains a definition for 'OnlineState'")]

namespace Twofold.Game;
