using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>
    /// An address field on each salad page of the book, with a line that says what it does and a
    /// warning (transparent until an address is refused) over that line. Ending the edit on a page
    /// mails that page's recipe.
    /// </summary>
    static void BuildRecipeMail(RecipeBookManager book)
    {
        (book.EmailInputField, book.MailValidationWarningImage) = EmailEntry(book.TabboulehCanvas!.transform, "Tabbouleh", book.OnTabboulehEndEdit);
        (book.FattoushEmailInputField, book.FattoushMailValidationWarningImage) = EmailEntry(book.FattoushCanvas!.transform, "Fattoush", book.OnFattoushEndEdit);
        book.TabboulehMailStatus = StatusLine(book.TabboulehCanvas.transform, "Tabbouleh");
        book.FattoushMailStatus = StatusLine(book.FattoushCanvas.transform, "Fattoush");
    }

    /// <summary>What became of the page's letter, over the hint line just above the field; transparent until a letter goes.</summary>
    static MailStatusLine StatusLine(Transform page, string salad)
    {
        var node = Node(page, salad + "MailStatus", At(Bottom, 0, 334, 780, 60));
        var group = node.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        group.interactable = false;
        var line = node.AddComponent<MailStatusLine>();
        line.Group = group;
        (line.SentColor, line.FailedColor, line.SendingColor) = (Palette.LeafDark, Palette.Tomato, Palette.WoodDark);
        line.Back = Image(node.transform, "Pill", Pill, line.SendingColor, Centred(780, 60));
        line.Text = Text(node.transform, "Text", "", 32, Color.white, Centred(740, 52));
        return line;
    }

    static (InputField, CanvasGroup) EmailEntry(Transform page, string salad, Action onEndEdit)
    {
        Text(page, salad + "MailHint", "Type your e-mail and press Enter to get this recipe", 30, Palette.WoodDark, At(Bottom, 0, 332, 820, 44));

        // A pill with a thin darker rim: the field's own image is the rim, a white pill sits inside.
        var box = Image(page, salad + "EmailInputField", Pill, Palette.TileDark, At(Bottom, 0, 250, 780, 96), true);
        var inner = Image(box.transform, "Inner", Pill, Color.white, Centred(768, 84));
        var field = box.gameObject.AddComponent<InputField>();
        field.contentType = InputContentType.EmailAddress;
        field.characterLimit = 254;
        field.textComponent = Text(inner.transform, "Text", "", 40, Palette.Ink, Centred(700, 70), TextAnchor.MiddleLeft);
        field.placeholder = Text(inner.transform, "Placeholder", "name@example.com", 40, Palette.TileDark, Centred(700, 70), TextAnchor.MiddleLeft);
        field.onEndEdit.AddListener(_ => onEndEdit());

        var warningNode = Node(page, salad + "MailWarning", At(Bottom, 0, 334, 780, 60));
        var warning = warningNode.AddComponent<CanvasGroup>();
        warning.alpha = 0;
        warning.blocksRaycasts = false;
        warning.interactable = false;
        Image(warningNode.transform, "Pill", Pill, Palette.Tomato, Centred(780, 60));
        Text(warningNode.transform, "Text", "Please enter a valid e-mail address", 32, Color.white, Centred(740, 52));
        return (field, warning);
    }
}
