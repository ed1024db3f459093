namespace Verdanto.Game;

/// <summary>Cash, jar and day sums that stop at the limits of a 32-bit number instead of wrapping round to the other end.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
