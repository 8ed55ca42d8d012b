namespace Twofold.Game.Game;

/// <summary>The two items a player keeps in stock.</summary>
public enum ItemKind
{
    Bomb,
    MagicCube,
}
