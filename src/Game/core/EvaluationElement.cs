using System.Collections;
using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>One row of the evaluation screen: the stage's icon and its verdict's emoji.</summary>
public class EvaluationElement : Component
{
    public Image? StageIconImage;
    public Image? EmojiImage;

    public void PopupAnimation()
    {
        if (StageIconImage is not null) Tweens.Scale(StageIconImage.transform, Vector3.One, 0.5f).SetDelay(2f);
        if (EmojiImage is not null) Tweens.Scale(EmojiImage.transform, Vector3.One, 0.5f).SetDelay(2f);
    }
}
