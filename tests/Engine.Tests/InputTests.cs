/*
 * Feeds raw input events to Input.Feed, steps the engine and checks what game code would read in
 * each frame. Pointer events wait in a queue: a frame takes moves up to and including one press or
 * release, and leaves the rest for later frames. Key presses are counted instead, so many can land
 * in one frame. Events must be fed before the step that is to show them.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

/// <summary>The frame's input events, latched in the order they came, so that nothing short is lost.</summary>
public class InputTests : EngineTest
{
    readonly List<string> seen = new();

    /// <summary>One frame as the game's per-frame checks see it: d(own) h(eld) u(p) and the position.</summary>
    string Frame()
    {
        // The step latches the waiting events, so Input has to be read after it.
        engine.Step(1 / 60f);
        var p = Input.mousePosition;
        var s = $"{(Input.GetMouseButtonDown(0) ? "d" : "")}{(Input.GetMouseButton(0) ? "h" : "")}{(Input.GetMouseButtonUp(0) ? "u" : "")}@{p.X},{p.Y}";
        seen.Add(s);
        return s;
    }

    /// <summary>
    /// Each case lists what successive frames must read. In the drag, frame one stops at the press
    /// (dh@1,1), then frame two takes both moves and the release (u@9,9). A release with nothing
    /// held shows no "u".
    /// </summary>
    public static TheoryData<string, Action<InputFeed>, string[]> Gestures => new()
    {
        { "a tap inside one frame", f => { f.Press(new(1, 1)); f.Release(); }, new[] { "dh@1,1", "u@1,1", "@1,1" } },
        { "press, drag and release inside one frame", f => { f.Press(new(1, 1)); f.Move(new(5, 5)); f.Move(new(9, 9)); f.Release(); }, new[] { "dh@1,1", "u@9,9" } },
        { "two taps inside one frame", f => { f.Press(new(1, 1)); f.Release(); f.Press(new(3, 3)); f.Release(); }, new[] { "dh@1,1", "u@1,1", "dh@3,3", "u@3,3", "@3,3" } },
        { "a press held on", f => f.Press(new(2, 2)), new[] { "dh@2,2", "h@2,2", "h@2,2" } },
        { "a release with nothing held", f => f.Release(), new[] { "@0,0" } },
        { "a move only", f => f.Move(new(4, 6)), new[] { "@4,6" } },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Each_frame_takes_the_moves_up_to_one_press_or_release_and_that_one(string _, Action<InputFeed> feed, string[] frames)
    {
        // The whole gesture is queued before the first frame, as if it had all happened between
        // two frames.
        feed(Input.Feed);
        foreach (var expected in frames) Assert.Equal(expected, Frame());
    }

    [Fact]
    public void The_first_taps_and_keys_of_a_run_make_no_garbage()
    {
        var feed = Input.Feed;
        // Eleven events go in with no step between them, so the feed must have room for them
        // beforehand. The feed is fetched earlier to keep that out of the measurement, and the
        // positions are structs, which need no heap.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            feed.Press(new(1, 1));
            feed.Move(new(4, 4));
            feed.Release();
        }
        feed.KeyTap(Key.Space);
        feed.KeyTap(Key.Backspace);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_move_after_the_release_waits_for_the_frame_after()
    {
        Input.Feed.Press(new(1, 1));
        Input.Feed.Release();
        Input.Feed.Move(new(7, 7));
        Assert.Equal("dh@1,1", Frame());
        Assert.Equal("u@1,1", Frame());
        // The release closed the second frame, so the move could not change the position reported
        // with it.
        Assert.Equal("@7,7", Frame());
    }

    [Fact]
    public void Every_key_press_counts_even_inside_one_frame_and_a_short_one_is_held_for_its_frame()
    {
        for (int i = 0; i < 14; i++) Input.Feed.KeyTap(Key.Backspace);
        Input.Feed.KeyTap(Key.Space);
        engine.Step(1 / 60f);
        Assert.Equal(14, Input.GetKeyDownCount(Key.Backspace));
        Assert.True(Input.GetKeyDown(Key.Space));
        // The tap is already over, yet the key reads as held for this one frame, so code that
        // polls GetKey still notices it.
        Assert.True(Input.GetKey(Key.Space));
        engine.Step(1 / 60f);
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(0, Input.GetKeyDownCount(Key.Backspace));
    }

    [Fact]
    public void A_held_key_presses_once_and_its_repeats_press_again()
    {
        Input.Feed.KeyDown(Key.Left);
        engine.Step(1 / 60f);
        Assert.Equal(1, Input.GetKeyDownCount(Key.Left));
        Input.Feed.KeyDown(Key.Left); // still held: the host says so every frame
        engine.Step(1 / 60f);
        Assert.True(Input.GetKey(Key.Left));
        Assert.False(Input.GetKeyDown(Key.Left));
        // Only KeyRepeat adds presses to a key already down; a second KeyDown does not, as the
        // step above shows.
        Input.Feed.KeyRepeat(Key.Left);
        Input.Feed.KeyRepeat(Key.Left);
        engine.Step(1 / 60f);
        Assert.Equal(2, Input.GetKeyDownCount(Key.Left));
    }

    [Fact]
    public void Typing_and_Backspaces_keep_their_order_within_a_frame()
    {
        Input.Feed.Type("ab");
        Input.Feed.KeyTap(Key.Backspace);
        Input.Feed.Type("c");
        engine.Step(1 / 60f);
        // inputString leaves the Backspace out, while edited keeps it in place, so a text field
        // can delete the "b" before adding the "c".
        Assert.Equal("abc", Input.inputString);
        Assert.Equal("ab\bc", new string(Input.edited));
    }
}
