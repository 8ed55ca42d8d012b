using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>
/// While the best game is watched, the head-up display's best score is the one that game reached, not
/// the best stored when it began (which is 0 for a first game).
/// </summary>
public sealed class RecordedBest : Component
{
    public Label? bestScoreText;
    public long best;
    string? _text;

    public override void Update()
    {
        if (bestScoreText == null) return;
        _text ??= GameManager.BestText(best);
        // Written last in the frame's updates: a merge that beats the old best has already written its own.
        if (!string.Equals(bestScoreText.Text, _text, StringComparison.Ordinal)) bestScoreText.Text = _text;
    }
}

/// <summary>The card after the best game has been watched: what it scored, and the way back to the player's game.</summary>
public sealed class ReplayEndCard : Component
{
    public const string backButtonName = "ReplayBackButton";

    /// <summary>Set by the button or the back key: the host starts the player's game again.</summary>
    public bool BackRequested { get; private set; }

    public void OnClickBack() => BackRequested = true;

    public override void Update()
    {
        if (Scene.Input.backPressedThisFrame) BackRequested = true;
    }
}
