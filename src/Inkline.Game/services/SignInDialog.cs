/*
 * Show builds the dialog and fills in the suggested name, then Update edits that name from the
 * keyboard each frame. Accept and Decline both end in Answer, which closes the dialog and calls
 * the callback at most once. The typed name is kept apart from the text on screen, which also
 * carries the blinking caret.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The sign-in dialog of the local game services: the player types a name for the leaderboard (or
/// keeps the one offered) and signs in, or declines. The answer goes to <see cref="onAnswer"/>: the
/// name, or null for "not now".
/// </summary>
public sealed class SignInDialog : Component
{
    public Text nameText = null!;
    /// <summary>
    /// The name without the caret; read this rather than nameText, which may end in "|".
    /// </summary>
    string entered = "";
    /// <summary>
    /// Doubles as the open flag: null once an answer has been given, which stops Update and further
    /// answers.
    /// </summary>
    Action<string?>? onAnswer;
    float shownAt;

    public string typedName => entered;

    internal static SignInDialog Show(Runtime runtime, string suggested, Action<string?> onAnswer)
    {
        var root = Overlay.Open(runtime.scene, "Sign In Dialog");
        var t = root.transform;
        Overlay.Card(t, new Vector2(460, 440));
        Overlay.Label(t, "Sign In Title", "Sign in", new Vector2(0, 160), new Vector2(400, 60), 44, Palette.Ink, bold: true);
        Overlay.Label(t, "Sign In Text", "Choose a name for your leaderboard.\nIt stays on this computer.", new Vector2(0, 85), new Vector2(400, 80), 22, Palette.InkSoft);
        Overlay.Box(t, "Name Field Edge", new Vector2(0, 0), new Vector2(344, 68), Palette.InkSoft.WithAlpha(0.6f), ImageStyle.Rounded, 16);
        Overlay.Box(t, "Name Field", new Vector2(0, 0), new Vector2(340, 64), Color.white, ImageStyle.Rounded, 14);
        var text = Overlay.Label(t, "Name", "", new Vector2(0, 0), new Vector2(320, 64), 30, Palette.Ink, bold: true);
        var dialog = root.AddComponent<SignInDialog>();
        dialog.nameText = text;
        dialog.entered = LocalGameServices.CleanName(suggested);
        dialog.onAnswer = onAnswer;
        Overlay.PillButton(t, "Sign In Button", "SIGN IN", new Vector2(0, -95), new Vector2(260, 76), Palette.Mint, Overlay.MintBase, dialog.Accept);
        Overlay.PillButton(t, "Not Now Button", "NOT NOW", new Vector2(0, -180), new Vector2(200, 60), Palette.InkSoft, Palette.Ink, dialog.Decline, cancel: true);
        // Needs nameText and entered, so it comes after both are set.
        dialog.Refresh();
        return dialog;
    }

    public override void Start() => shownAt = Time.time;

    public override void Update()
    {
        if (onAnswer is null) return;
        bool changed = false;
        foreach (char c in Input.inputString)
        {
            // Skips control characters, so Backspace or Enter arriving as text cannot end up in
            // the name. Characters beyond the maximum length are dropped.
            if (entered.Length >= LocalGameServices.MaxNameLength || char.IsControl(c)) continue;
            entered += c;
            changed = true;
        }
        // Runs after the typed characters, so "ab" and Backspace in one frame leave "a".
        if (Input.GetKeyDown(Key.Backspace) && entered.Length > 0)
        {
            entered = entered[..^1];
            changed = true;
        }
        // Enter counts only once time has moved past Start, so a press still registered in the
        // opening frame does not accept the name unseen.
        if (Input.GetKeyDown(Key.Enter) && Time.time > shownAt)
        {
            Accept();
            return;
        }
        // Without an edit, the text is rebuilt only when the caret must change: at 0.3 s the phase
        // is 0 and the caret shows, at 0.7 s it is 1 and the caret goes.
        if (changed) Refresh();
        else if (((int)(Time.time * 2)) % 2 == 0 != nameText.text.EndsWith('|')) Refresh();
    }

    void Refresh()
    {
        // A caret that blinks twice a second, so the field reads as one to type in.
        bool caret = ((int)(Time.time * 2)) % 2 == 0;
        nameText.text = entered + (caret ? "|" : "");
    }

    /// <summary>
    /// A name that is empty after cleaning becomes the default, so null reaches the callback only
    /// through Decline.
    /// </summary>
    public void Accept() => Answer(LocalGameServices.CleanName(entered) is { Length: > 0 } n ? n : LocalGameServices.DefaultName);

    public void Decline() => Answer(null);

    void Answer(string? result)
    {
        if (onAnswer is not { } answer) return;
        // Cleared before the callback runs, so a second press, or a callback that leads back here,
        // finds nothing to answer.
        onAnswer = null;
        Destroy(gameObject);
        answer(result);
    }
}
