using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The book's mail: the player types an address on a page and, when the edit ends, that page's
/// recipe is mailed there, or a warning shows for an address that is not a plain one.
/// </summary>
public partial class RecipeBookManager
{
    public const string TabboulehMailSubject = "Tabbouleh Receipe";
    public const string FattoushMailSubject = "Fattoush Receipe";
    public const string InvalidAddressLine = "Please Enter Valid Email Format !";
    /// <summary>The warning stays fully shown this long, then fades out over <see cref="WarningFadeSeconds"/>.</summary>
    public const float WarningHoldSeconds = 2f;
    public const float WarningFadeSeconds = 0.5f;

    /// <summary>
    /// The Fattoush page's own address field and warning. A book with one field for both pages
    /// leaves them empty and the Fattoush page uses <see cref="EmailInputField"/> and
    /// <see cref="MailValidationWarningImage"/>.
    /// </summary>
    public InputField? FattoushEmailInputField;
    public CanvasGroup? FattoushMailValidationWarningImage;

    /// <summary>The latest letter on its way (done when it was sent or its failure logged).</summary>
    internal Task? LastSend { get; private set; }

    public void OnTabboulehEndEdit() => EndEdit(EmailInputField, MailValidationWarningImage, SendTabboulehEmail, TabboulehMailSubject);

    public void OnFattoushEndEdit() =>
        EndEdit(FattoushEmailInputField ?? EmailInputField, FattoushMailValidationWarningImage ?? MailValidationWarningImage, SendFattoushEmail, FattoushMailSubject);

    void EndEdit(InputField? field, CanvasGroup? warning, Action<string> send, string page)
    {
        // A letter of this page still on its way: another Enter changes nothing until it is done.
        if (Sending(page)) return;
        var address = field?.text ?? "";
        if (IsValidEmail(address)) send(address);
        else ShowMailWarning(warning);
    }

    /// <summary>Exactly one bare address, as the mail client's parser reads it; any error is a no.</summary>
    public bool IsValidEmail(string email)
    {
        try
        {
            return Mail.Service.IsBareAddress(email);
        }
        catch (Exception)
        {
            return false;
        }
    }

    void ShowMailWarning(CanvasGroup? warning)
    {
        Log.Info(InvalidAddressLine);
        if (warning is null) return;
        // A second wrong address while the first warning shows starts its full time again.
        Tweens.Kill(warning);
        warning.alpha = 1;
        Tweens.Fade(warning, 0, WarningFadeSeconds).SetDelay(WarningHoldSeconds);
    }

    public void SendTabboulehEmail(string receiverMail) =>
        Send(new MailLetter(receiverMail, TabboulehMailSubject, TabboulehRecipe?.text ?? ""));

    public void SendFattoushEmail(string receiverMail) =>
        Send(new MailLetter(receiverMail, FattoushMailSubject, FattoushRecipe?.text ?? ""));

    /// <summary>The letter each page (by its subject) has on its way, until it was sent or its failure logged.</summary>
    readonly Dictionary<string, Task> sending = new();

    bool Sending(string page) => sending.TryGetValue(page, out var task) && !task.IsCompleted;

    /// <summary>
    /// The letter is made here, from the scene's texts, and the exchange with the server runs off
    /// the main thread so the game keeps its frames while the server answers (or fails to, until
    /// the service's timeout). The outcome goes to the log only; the address itself is not logged.
    /// </summary>
    void Send(MailLetter letter)
    {
        if (Sending(letter.Subject)) return;
        var service = Mail.Service;
        LastSend = Task.Run(async () =>
        {
            try
            {
                await service.SendAsync(letter).ConfigureAwait(false);
                Log.Info($"Recipe mail sent: {letter.Subject}");
            }
            catch (Exception e)
            {
                var reason = e is MailNotSentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                Log.Warning($"Recipe mail not sent ({letter.Subject}): {reason}");
            }
        });
        sending[letter.Subject] = LastSend;
    }
}
