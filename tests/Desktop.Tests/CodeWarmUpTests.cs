/*
 * Checks that compiling the assembly's methods ahead of time neither runs static constructors nor
 * loads native libraries.
 */
using System.Runtime.InteropServices;
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class CodeWarmUpTests
{
    /// <summary>
    /// Kept outside WithStaticSetUp, because reading a flag stored there would itself trigger the
    /// constructor.
    /// </summary>
    static class SetUpSeen { public static bool Ran; }

    static class WithStaticSetUp
    {
        static WithStaticSetUp() => SetUpSeen.Ran = true;
        public static int Twice(int n) => n * 2;
    }

    static class NativeCall
    {
        [DllImport("no-such-library-anywhere")] public static extern int Missing();
        public static int Call() => Missing();
    }

    /// <summary>
    /// An abstract method and an open generic type give Prepare cases that cannot be compiled
    /// directly.
    /// </summary>
    abstract class Shape { public abstract float Area(); }
    sealed class Box<T> { public T? Held { get; set; } public T? Take() => Held; }

    [Fact]
    public void Compiling_ahead_runs_no_set_up_and_binds_no_native_library()
    {
        int prepared = CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly);
        Assert.True(prepared > 0);
        // A type's set-up runs when the game first touches it, not when its code is compiled.
        Assert.False(SetUpSeen.Ran);
        Assert.Equal(4, WithStaticSetUp.Twice(2));
        Assert.True(SetUpSeen.Ran);
        // The missing library surfaces only on the actual call.
        Assert.Throws<DllNotFoundException>(() => NativeCall.Call());
    }
}
