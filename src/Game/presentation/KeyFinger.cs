using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The finger the keys and the pad put on the screen: held, moved and lifted, or a tap, all through the pointer's feed.</summary>
public sealed class KeyFinger
{
    public bool IsHeld { get; private set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressedAt { get; private set; }

    /// <summary>Puts the finger down at <paramref name="at"/>, or moves it there when it is down.</summary>
    public void Hold(Vector2 at)
    {
        var feed = Input.Feed;
        // A mouse release in between let the finger go: it goes down again.
        if (!IsHeld || !feed.PointerHeld)
        {
            feed.Press(at);
            PressedAt = at;
        }
        else feed.Move(at);
        IsHeld = true;
        feed.HeldByKeys = true;
    }

    public void Lift()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Input.Feed.Release();
        Input.Feed.HeldByKeys = false;
    }

    /// <summary>A tap where a finger would press the control: down and up over its middle.</summary>
    public void Tap(Button b)
    {
        Lift();
        TapAt(ScreenButtons.Centre(b));
    }

    /// <summary>A tap on a thing of the world (a dressing bottle), at the middle of its collider as the camera sees it.</summary>
    public void Tap(Component target)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var col = target.GetComponent<Collider>();
        var world = col is null ? target.transform.position : target.transform.TransformPoint(col.center);
        var s = cam.WorldToScreenPoint(world);
        Lift();
        TapAt(new Vector2(s.X, s.Y));
    }

    static void TapAt(Vector2 at)
    {
        Input.Feed.Press(at);
        Input.Feed.Release();
    }
}
