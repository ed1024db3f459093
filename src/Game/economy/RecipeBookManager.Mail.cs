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

    /// <summary>Where each page tells the player what became of its letter.</summary>
    public MailStatusLine? TabboulehMailStatus;
    public MailStatusLine? FattoushMailStatus;

    enum MailOutcome { Sent, NotSetUp, Failed }

    /// <summary>The latest letter on its way (done when it was sent or its failure logged).</summary>
    internal Task? LastSend { get; private set; }

    /// <summary>Letters on their way, by page (its subject), with the page line that reports each one's outcome.</summary>
    readonly List<(Task<MailOutcome> send, MailStatusLine? line, string to, string page)> sending = new();

    /// <summary>The page whose edit is ending, so its own line reports the letter.</summary>
    MailStatusLine? reporting;

    public void OnTabboulehEndEdit() => EndEdit(EmailInputField, MailValidationWarningImage, TabboulehMailStatus, SendTabboulehEmail, TabboulehMailSubject);

    public void OnFattoushEndEdit() =>
        EndEdit(FattoushEmailInputField ?? EmailInputField, FattoushMailValidationWarningImage ?? MailValidationWarningImage, FattoushMailStatus ?? TabboulehMailStatus, SendFattoushEmail, FattoushMailSubject);

    bool Sending(string page)
    {
        foreach (var letter in sending)
            if (letter.page == page && !letter.send.IsCompleted) return true;
        return false;
    }

    void EndEdit(InputField? field, CanvasGroup? warning, MailStatusLine? status, Action<string> send, string page)
    {
        // A letter of this page still on its way: another Enter changes nothing until it is done.
        if (Sending(page)) return;
        var address = field?.text ?? "";
        if (IsValidEmail(address))
        {
            if (warning is not null)
            {
                Tweens.Kill(warning);
                warning.alpha = 0;
            }
            reporting = status;
            send(address);
            reporting = null;
        }
        else
        {
            status?.Hide();
            ShowMailWarning(warning);
        }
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

    /// <summary>
    /// The letter is made here, from the scene's texts, and the exchange with the server runs off
    /// the main thread so the game keeps its frames while the server answers (or fails to, until
    /// the service's timeout). The outcome goes to the log, without the address, and to the page
    /// the player typed on, once the letter is done (on the main thread, in <see cref="Update"/>).
    /// </summary>
    void Send(MailLetter letter)
    {
        if (Sending(letter.Subject)) return;
        var service = Mail.Service;
        var send = Task.Run(async () =>
        {
            try
            {
                await service.SendAsync(letter).ConfigureAwait(false);
                Log.Info($"Recipe mail sent: {letter.Subject}");
                return MailOutcome.Sent;
            }
            catch (Exception e)
            {
                var reason = e is MailNotSentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                Log.Warning($"Recipe mail not sent ({letter.Subject}): {reason}");
                return e is MailNotSetUpException ? MailOutcome.NotSetUp : MailOutcome.Failed;
            }
        });
        LastSend = send;
        var line = reporting;
        line?.Show(MailStatusLine.SendingLine, line.SendingColor, stays: true);
        sending.Add((send, line, letter.To, letter.Subject));
    }

    protected override void Update()
    {
        for (int i = sending.Count - 1; i >= 0; i--)
        {
            var (send, line, to, _) = sending[i];
            if (!send.IsCompleted) continue;
            sending.RemoveAt(i);
            if (line is null) continue;
            switch (send.Result)
            {
                case MailOutcome.Sent: line.Show(MailStatusLine.SentLine(to), line.SentColor, stays: false); break;
                case MailOutcome.NotSetUp: line.Show(MailStatusLine.NotSetUpLine, line.FailedColor, stays: false); break;
                default: line.Show(MailStatusLine.FailedLine, line.FailedColor, stays: false); break;
            }
        }
    }
}
