// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.Game.GameContext.cubeSpawner", Justification = "cubeSpawner stays: 'CubeSpawner' already names NamedType Twofold.Game.Board.CubeSpawner there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Game.UI.LeaderboardPopup.onlineState", Justification = "onlineState stays: breaks the build: CS0102 The type 'LeaderboardPopup' already contains a definition for 'OnlineState'")]

namespace Twofold.Game;
