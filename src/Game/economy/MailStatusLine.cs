using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The line under a page's address field that tells the player what became of the letter:
/// on its way, sent, or why not. An outcome stays a few seconds, then fades.
/// </summary>
public class MailStatusLine : Component
{
    public const string SendingLine = "Sending…";
    public const string NotSetUpLine = "Mail is not set up";
    public const string FailedLine = "Could not send — try again";
    public static string SentLine(string address) => "Sent to " + address;

    public const float HoldSeconds = 3f;
    public const float FadeSeconds = 0.5f;

    public CanvasGroup? Group;
    public Text? Text;
    public Image? Back;
    public Color SentColor = Color.Hex("#2E8B3E");
    public Color FailedColor = Color.Hex("#F0483E");
    public Color SendingColor = Color.Hex("#8E5A30");

    /// <summary>Shows a line; an outcome fades after <see cref="HoldSeconds"/>, the sending line stays until it has one.</summary>
    public void Show(string line, Color color, bool stays)
    {
        if (Group is null) return;
        if (Text is not null) Text.text = line;
        if (Back is not null) Back.color = color;
        Tweens.Kill(Group);
        Group.alpha = 1;
        if (!stays) Tweens.Fade(Group, 0, FadeSeconds).SetDelay(HoldSeconds);
    }

    public void Hide()
    {
        if (Group is null) return;
        Tweens.Kill(Group);
        Group.alpha = 0;
    }

    public bool Showing => Group is { alpha: > 0 };
    public string Line => Text?.text ?? "";
}
