namespace Verdanto.Desktop.Rendering;

/// <summary>
/// When a new picture of the interface is worth painting. A picture that goes out of date before
/// it covered two frames (the interface is on the move) holds off the next one for a while, twice
/// as long each time it happens again; one that lasts sets the wait back. While a picture covers,
/// now and then it is time to check whether a new one would hold more of the interface (shapes that
/// were changing when it was painted may since stand). Pure bookkeeping, a frame at a time.
/// </summary>
public sealed class RepaintPolicy
{
    /// <summary>Frames between checks whether a new picture would hold more.</summary>
    public const int RecheckEvery = 30;
    /// <summary>Frames no picture is painted after one went out of date at once, at first and at most.</summary>
    public const int FirstWait = 8, MaxWait = 128;

    int framesSincePaint, framesCovered = int.MaxValue, wait, waitNext = FirstWait;

    /// <summary>A new frame; whether it is time to check whether a new picture would hold more (see <see cref="Rechecked"/>).</summary>
    public bool NextFrame() => ++framesSincePaint >= RecheckEvery;

    /// <summary>The check was made: the next one is <see cref="RecheckEvery"/> frames away.</summary>
    public void Rechecked() => framesSincePaint = 0;

    /// <summary>The picture covered this frame.</summary>
    public void Covered()
    {
        if (framesCovered < int.MaxValue) framesCovered++;
        if (framesCovered >= 2) waitNext = FirstWait;
    }

    /// <summary>The picture did not cover this frame: whether a new one may be painted in it.</summary>
    public bool MayPaint()
    {
        if (wait > 0) wait--;
        else if (framesCovered < 2 && framesSincePaint <= 2)
        {
            wait = waitNext;
            waitNext = Math.Min(waitNext * 2, MaxWait);
        }
        return wait == 0;
    }

    /// <summary>A picture was painted this frame.</summary>
    public void Painted() => framesCovered = framesSincePaint = 0;
}
