using System.Numerics;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// A frame's interface as shapes in the order they were gathered: each one's picture, vertices,
/// indices (counted from its own first vertex), bounds on the screen and the matrix it was drawn
/// under, copied so the list can be kept and compared with a later frame's, shape by shape.
/// Pure CPU; allocates nothing once made.
/// </summary>
public sealed class InterfaceShapes
{
    public const int MaxShapes = QuadBatch.IndexCapacity / 3 + 1;
    const int MaxMatrices = 64;

    readonly uint[] texture = new uint[MaxShapes];
    readonly int[] firstVertex = new int[MaxShapes], vertexCount = new int[MaxShapes];
    readonly int[] firstIndex = new int[MaxShapes], indexCount = new int[MaxShapes];
    readonly int[] matrix = new int[MaxShapes];
    readonly float[] x0 = new float[MaxShapes], y0 = new float[MaxShapes], x1 = new float[MaxShapes], y1 = new float[MaxShapes];
    readonly float[] fill = new float[MaxShapes];
    readonly float[] positions = new float[QuadBatch.Capacity * 3];
    readonly float[] texcoords = new float[QuadBatch.Capacity * 2];
    readonly byte[] colors = new byte[QuadBatch.Capacity * 4];
    readonly ushort[] indices = new ushort[QuadBatch.IndexCapacity];
    readonly Matrix4x4[] matrices = new Matrix4x4[MaxMatrices];
    int vertices, indexTotal, matrixCount, stamped;

    /// <summary>Shapes held.</summary>
    public int Count { get; private set; }

    /// <summary>More than the list can hold was gathered: it is like no other list.</summary>
    public bool Overflow { get; private set; }

    public void Clear()
    {
        Count = vertices = indexTotal = matrixCount = stamped = 0;
        Overflow = false;
    }

    /// <summary>One shape, from a batch's arrays: its vertices, and its indices (which name vertices by their place in those arrays).</summary>
    public void Add(uint picture, float[] p, float[] t, byte[] c, int fromVertex, int vertexTotal, ushort[] i, int fromIndex, int indexTotalOfShape,
        float left, float top, float right, float bottom)
    {
        if (Overflow) return;
        if (Count == MaxShapes || vertices + vertexTotal > positions.Length / 3 || indexTotal + indexTotalOfShape > indices.Length)
        {
            Overflow = true;
            return;
        }
        int s = Count++;
        texture[s] = picture;
        firstVertex[s] = vertices; vertexCount[s] = vertexTotal;
        firstIndex[s] = indexTotal; indexCount[s] = indexTotalOfShape;
        matrix[s] = -1;
        fill[s] = 0;
        x0[s] = left; y0[s] = top; x1[s] = right; y1[s] = bottom;
        p.AsSpan(fromVertex * 3, vertexTotal * 3).CopyTo(positions.AsSpan(vertices * 3));
        t.AsSpan(fromVertex * 2, vertexTotal * 2).CopyTo(texcoords.AsSpan(vertices * 2));
        c.AsSpan(fromVertex * 4, vertexTotal * 4).CopyTo(colors.AsSpan(vertices * 4));
        for (int k = 0; k < indexTotalOfShape; k++) indices[indexTotal + k] = (ushort)(i[fromIndex + k] - fromVertex);
        vertices += vertexTotal;
        indexTotal += indexTotalOfShape;
    }

    /// <summary>The shapes added since the last stamp were sent under this matrix.</summary>
    public void Stamp(in Matrix4x4 m)
    {
        if (stamped == Count) return;
        if (matrixCount == 0 || matrices[matrixCount - 1] != m)
        {
            if (matrixCount == MaxMatrices) { Overflow = true; return; }
            matrices[matrixCount++] = m;
        }
        for (int s = stamped; s < Count; s++) matrix[s] = matrixCount - 1;
        stamped = Count;
    }

    /// <summary>Whether shape <paramref name="i"/> here is exactly shape <paramref name="j"/> of the other list: the same picture, corners, colours and matrix.</summary>
    public bool Same(int i, InterfaceShapes other, int j)
    {
        if (texture[i] != other.texture[j] || vertexCount[i] != other.vertexCount[j] || indexCount[i] != other.indexCount[j]) return false;
        if (matrix[i] < 0 || other.matrix[j] < 0 || matrices[matrix[i]] != other.matrices[other.matrix[j]]) return false;
        int v = firstVertex[i], w = other.firstVertex[j], n = vertexCount[i];
        return positions.AsSpan(v * 3, n * 3).SequenceEqual(other.positions.AsSpan(w * 3, n * 3))
            && texcoords.AsSpan(v * 2, n * 2).SequenceEqual(other.texcoords.AsSpan(w * 2, n * 2))
            && colors.AsSpan(v * 4, n * 4).SequenceEqual(other.colors.AsSpan(w * 4, n * 4))
            && indices.AsSpan(firstIndex[i], indexCount[i]).SequenceEqual(other.indices.AsSpan(other.firstIndex[j], indexCount[i]));
    }

    /// <summary>Whether the two lists hold exactly the same shapes in the same order.</summary>
    public bool SameAs(InterfaceShapes other)
    {
        if (Overflow || other.Overflow || Count != other.Count) return false;
        for (int s = 0; s < Count; s++)
            if (!Same(s, other, s)) return false;
        return true;
    }

    /// <summary>Whether shape i's bounds, grown by a pixel, meet the rectangle's.</summary>
    public bool Meets(int i, float left, float top, float right, float bottom) =>
        x0[i] - 1 < right && left < x1[i] + 1 && y0[i] - 1 < bottom && top < y1[i] + 1;

    public (float X0, float Y0, float X1, float Y1) Bounds(int i) => (x0[i], y0[i], x1[i], y1[i]);

    public uint Texture(int i) => texture[i];

    /// <summary>Shape i's corners, x y z each.</summary>
    public ReadOnlySpan<float> Positions(int i) => positions.AsSpan(firstVertex[i] * 3, vertexCount[i] * 3);

    /// <summary>Whether shape i was sent under this matrix.</summary>
    public bool DrawnUnder(int i, in Matrix4x4 m) => matrix[i] >= 0 && matrices[matrix[i]] == m;
    public int VertexCount(int i) => vertexCount[i];
    public int IndexCount(int i) => indexCount[i];

    /// <summary>The screen pixels shape i fills, as counted when it was gathered.</summary>
    public float Fill(int i) => fill[i];

    /// <summary>Shape i fills this many more pixels than counted so far (it is the last one added).</summary>
    public void AddFill(float pixels)
    {
        if (Count > 0 && !Overflow) fill[Count - 1] += pixels;
    }

    /// <summary>Whether every shape was sent under this one matrix (the list can then be sent again under it).</summary>
    public bool AllUnder(in Matrix4x4 m)
    {
        if (Overflow || stamped != Count) return false;
        for (int k = 0; k < matrixCount; k++)
            if (matrices[k] != m) return false;
        return true;
    }

    /// <summary>Shape i's vertices into a batch's arrays from <paramref name="atVertex"/> on, and its indices from <paramref name="atIndex"/> on, naming those vertices.</summary>
    public void CopyShape(int i, float[] p, float[] t, byte[] c, int atVertex, ushort[] idx, int atIndex)
    {
        int v = firstVertex[i], n = vertexCount[i];
        positions.AsSpan(v * 3, n * 3).CopyTo(p.AsSpan(atVertex * 3));
        texcoords.AsSpan(v * 2, n * 2).CopyTo(t.AsSpan(atVertex * 2));
        colors.AsSpan(v * 4, n * 4).CopyTo(c.AsSpan(atVertex * 4));
        int from = firstIndex[i];
        for (int k = 0; k < indexCount[i]; k++) idx[atIndex + k] = (ushort)(indices[from + k] + atVertex);
    }

    /// <summary>Becomes a copy of the other list.</summary>
    public void CopyFrom(InterfaceShapes other)
    {
        Count = other.Count; Overflow = other.Overflow;
        vertices = other.vertices; indexTotal = other.indexTotal; matrixCount = other.matrixCount; stamped = other.stamped;
        int n = Count;
        other.texture.AsSpan(0, n).CopyTo(texture);
        other.firstVertex.AsSpan(0, n).CopyTo(firstVertex); other.vertexCount.AsSpan(0, n).CopyTo(vertexCount);
        other.firstIndex.AsSpan(0, n).CopyTo(firstIndex); other.indexCount.AsSpan(0, n).CopyTo(indexCount);
        other.matrix.AsSpan(0, n).CopyTo(matrix);
        other.fill.AsSpan(0, n).CopyTo(fill);
        other.x0.AsSpan(0, n).CopyTo(x0); other.y0.AsSpan(0, n).CopyTo(y0); other.x1.AsSpan(0, n).CopyTo(x1); other.y1.AsSpan(0, n).CopyTo(y1);
        other.positions.AsSpan(0, vertices * 3).CopyTo(positions);
        other.texcoords.AsSpan(0, vertices * 2).CopyTo(texcoords);
        other.colors.AsSpan(0, vertices * 4).CopyTo(colors);
        other.indices.AsSpan(0, indexTotal).CopyTo(indices);
        other.matrices.AsSpan(0, matrixCount).CopyTo(matrices);
    }
}
