using System.Numerics;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>A frame tells whether it sent exactly what the last one sent: no GPU involved.</summary>
public class SentFrameTests
{
    /// <summary>The batch's arrays as a frame fills them, a quad a send.</summary>
    sealed class Batch
    {
        readonly float[] positions = new float[QuadBatch.Capacity * 3];
        readonly float[] texcoords = new float[QuadBatch.Capacity * 2];
        readonly byte[] colors = new byte[QuadBatch.Capacity * 4];
        readonly ushort[] indices = new ushort[QuadBatch.IndexCapacity];
        readonly DrawOrder order = new();
        int vertices, indexCount;
        public readonly SentFrame Sent = new();

        public void NewFrame()
        {
            Sent.BeginFrame();
            vertices = indexCount = 0;
        }

        /// <summary>Sends written as "picture:x", a star for a send drawn under another matrix, e.g. "1:0 2:5*".</summary>
        public void Sends(string frame)
        {
            foreach (var send in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = send.TrimEnd('*').Split(':');
                var matrix = send.EndsWith('*') ? Matrix4x4.CreateScale(2) : Matrix4x4.Identity;
                Quad(uint.Parse(parts[0]), float.Parse(parts[1]), matrix);
            }
        }

        /// <summary>A whole frame of these sends: whether it sent exactly what the last one sent.</summary>
        public bool Frame(string sends)
        {
            NewFrame();
            Sends(sends);
            return Sent.SameAsLast;
        }

        /// <summary>Sends that are never drawn: the arrays fill from where they were, and are back there after.</summary>
        public bool Rehearse(string frame, bool mayStand = true)
        {
            var (v, i) = (vertices, indexCount);
            Sent.BeginRehearsal();
            Sends(frame);
            bool same = Sent.EndRehearsal(mayStand);
            (vertices, indexCount) = (v, i);
            return same;
        }

        void Quad(uint texture, float x, Matrix4x4 matrix)
        {
            order.Clear();
            for (int k = 0; k < 4; k++)
            {
                int v = vertices + k;
                positions[v * 3] = x + (k is 1 or 2 ? 1 : 0);
                positions[v * 3 + 1] = k >= 2 ? 1 : 0;
                texcoords[v * 2] = k is 1 or 2 ? 1 : 0;
                colors[v * 4] = colors[v * 4 + 3] = 255;
            }
            ushort f = (ushort)vertices;
            ushort[] quad = { f, (ushort)(f + 1), (ushort)(f + 2), f, (ushort)(f + 2), (ushort)(f + 3) };
            quad.CopyTo(indices, indexCount);
            order.Add(texture, 0, 6, x, 0, x + 1, 1);
            Sent.Note(positions, texcoords, colors, indices, vertices, 4, indexCount, 6, order, matrix);
            vertices += 4;
            indexCount += 6;
        }
    }

    [Theory]
    [InlineData("1:0 2:5 | 1:0 2:5", "- yes")]
    [InlineData("1:0 2:5 | 1:0 2:6", "- no")]   // a quad moved
    [InlineData("1:0 2:5 | 1:0 3:5", "- no")]   // another picture
    [InlineData("1:0 2:5 | 1:0 2:5*", "- no")]  // under another matrix (the camera moved)
    [InlineData("1:0 2:5 | 1:0", "- no")]       // a send fewer
    [InlineData("1:0 | 1:0 2:5", "- no")]       // a send more
    [InlineData(" | ", "- yes")]                // nothing, twice
    [InlineData("1:0 | 1:1 | 1:1 | 1:0", "- no yes no")] // each frame is compared with the one just before
    public void A_frame_is_the_same_only_when_every_send_is(string frames, string expected)
    {
        var batch = new Batch();
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            bool same = batch.Frame(frame);
            seen.Add(seen.Count == 0 ? "-" : same ? "yes" : "no");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_rehearsal_keeps_nothing_but_stands_for_the_frame_when_it_comes_out_the_same()
    {
        var batch = new Batch();
        batch.Frame("1:0 2:5");

        // The same again, rehearsed: it stands for that frame, so the next frame compares with it.
        batch.NewFrame();
        Assert.True(batch.Rehearse("1:0 2:5"));
        Assert.True(batch.Sent.SameAsLast);

        batch.NewFrame();
        Assert.False(batch.Rehearse("1:0 2:6"));
        // The frame then draws for real, the same as the last drawn: the rehearsal kept nothing of its own.
        batch.Sends("1:0 2:5");
        Assert.True(batch.Sent.SameAsLast);

        Assert.False(batch.Frame("1:0 2:6"));

        // The same again, but another part of the frame was not: it may not stand, and the frame draws for real.
        batch.NewFrame();
        Assert.False(batch.Rehearse("1:0 2:6", mayStand: false));
        Assert.False(batch.Sent.SameAsLast);
        batch.Sends("1:0 2:6");
        Assert.True(batch.Sent.SameAsLast);
    }

    [Fact]
    public void A_frame_whose_arrays_started_over_is_nothing_to_compare_with()
    {
        var batch = new Batch();
        batch.Frame("1:0");
        batch.NewFrame();
        batch.Sends("1:0");
        batch.Sent.Break();
        Assert.False(batch.Sent.SameAsLast);
        Assert.False(batch.Frame("1:0"));
        Assert.True(batch.Frame("1:0"));
    }

    [Fact]
    public void More_sends_than_a_frame_may_compare_make_it_new()
    {
        var batch = new Batch();
        var many = string.Join(' ', Enumerable.Range(0, SentFrame.MaxSends + 1).Select(k => $"1:{k}"));
        batch.Frame(many);
        Assert.False(batch.Frame(many));
    }
}
