/*
 * Shows a worded prompt, with or without the tapping hand, for a fixed time. StartTutorial hands
 * the engine a sequence that switches the canvas on, writes the words, waits and puts the prompt
 * away again, so the caller carries on at once.
 */
using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The one-word prompt at the foot of the screen when a hands-on stage opens.</summary>
public class TutorialManager : Component
{
    public GameObject? TutorialCanvas;
    public Image? FooterImage;
    public Image? TapSignImage;
    public Text? TutorialFooterText;

    public const float PromptSeconds = 5f;

    public void StartTutorial(string text, bool enableTapSign) => StartSequence(TutorialCorotinue(text, enableTapSign));

    IEnumerator TutorialCorotinue(string text, bool enableTapSign)
    {
        EnableTutorialCanvas();
        if (enableTapSign) TapSignImage?.gameObject.SetActive(true);
        UpdateFooterText(text);
        yield return Wait.Seconds(PromptSeconds);
        DisableTutorialCanvas();
        // Runs for prompts without the hand too, where hiding what is already hidden changes
        // nothing.
        TapSignImage?.gameObject.SetActive(false);
    }

    void UpdateFooterText(string text)
    {
        if (TutorialFooterText is not null) TutorialFooterText.text = text;
    }

    void EnableTutorialCanvas() => TutorialCanvas?.SetActive(true);

    void DisableTutorialCanvas() => TutorialCanvas?.SetActive(false);
}
