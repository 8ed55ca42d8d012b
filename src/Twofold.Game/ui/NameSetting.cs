using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The player's name on the online board, and changing it: typed into a field, sent to the service, refusals said plainly.</summary>
public sealed class NameSetting : GameComponent
{
    public OnlineGameServices? online;
    public Label? nameText;
    public TextField? field;
    public GameObject? fieldBox;
    public Label? messageText;
    public Label? buttonText;
    public Color errorColor = new(1f, 0.45f, 0.45f, 1f);
    public Color okColor = new(0.45f, 0.9f, 0.6f, 1f);
    public Color noteColor = new(1f, 1f, 1f, 0.6f);

    public bool Editing { get; private set; }
    /// <summary>A rename is on its way to the service.</summary>
    public bool Saving { get; private set; }
    string? _shownName;

    /// <summary>On each opening of the settings: the name as it is now, nothing being typed.</summary>
    public void Refresh()
    {
        Editing = false;
        if (field != null) field.focused = false;
        fieldBox?.SetActive(false);
        nameText?.GameObject.SetActive(true);
        if (buttonText != null) buttonText.Text = "Change";
        Say(null, noteColor);
        ShowName();
    }

    public override void Update()
    {
        // The sign-in may finish while the screen is open.
        if (!Editing && online?.DisplayName != _shownName) ShowName();
    }

    void ShowName()
    {
        _shownName = online?.DisplayName;
        if (nameText != null) nameText.Text = _shownName ?? (online?.LastError != null ? "Offline" : "Signing in…");
    }

    /// <summary>The row's button: "Change" starts typing, "Save" sends what was typed.</summary>
    public void OnClickButton()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        if (Editing) Submit();
        else Edit();
    }

    void Edit()
    {
        if (online == null || !online.SignedIn)
        {
            Say("Not signed in to the leaderboard: the name cannot be changed now.", errorColor);
            return;
        }
        Editing = true;
        if (field != null)
        {
            field.text = online.DisplayName ?? "";
            if (field.label != null) field.label.Text = field.text;
            field.focused = true;
        }
        fieldBox?.SetActive(true);
        nameText?.GameObject.SetActive(false);
        if (buttonText != null) buttonText.Text = "Save";
        Say("Type a name, then Enter or Save.", noteColor);
    }

    /// <summary>Enter in the field, or Save.</summary>
    public void Submit()
    {
        if (!Editing || Saving || online == null || field == null) return;
        var name = field.text.Trim();
        if (name == online.DisplayName)
        {
            Refresh();
            return;
        }
        var problem = NameRules.Check(name);
        if (problem != null)
        {
            Say(problem, errorColor);
            return;
        }
        Saving = true;
        Say("Saving…", noteColor);
        online.Rename(name, _error =>
        {
            Saving = false;
            if (_error != null)
            {
                Say(_error, errorColor);
                return;
            }
            Refresh();
            Say("Your name is now " + online.DisplayName + ".", okColor);
        });
    }

    void Say(string? _text, Color _color)
    {
        if (messageText == null) return;
        messageText.GameObject.SetActive(_text != null);
        if (_text == null) return;
        messageText.Text = _text;
        messageText.color = _color;
    }
}
