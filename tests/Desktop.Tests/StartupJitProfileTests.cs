/*
 * Puts different things at the profile's path in a temporary folder, calls
 * StartupJitProfile.Prepare, and checks both its answer and what is left on disk. A second file
 * beside the profile shows whether a link was followed.
 */
using Verdanto.Desktop.Hosting;
using Xunit;

namespace Verdanto.Desktop.Tests;

/// <summary>The start's compiled-methods profile is only ever a plain, small file of the data folder.</summary>
public class StartupJitProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("verdanto-jit-").FullName;
    string AtProfile => Path.Combine(dir, StartupJitProfile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, bool, string> Places => new()
    {
        // what lies at the profile's place, whether the start may use it, what is there after
        { "nothing", true, "nothing" },
        { "an earlier profile", true, "the profile" },
        { "a profile grown too big", true, "nothing" },
        { "a link to another file", true, "nothing" },
        { "a folder", false, "a folder" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Only_a_plain_small_file_is_left_for_the_runtime_to_read_and_write(string place, bool usable, string after)
    {
        string elsewhere = Path.Combine(dir, "precious.txt");
        File.WriteAllText(elsewhere, "keep me");
        switch (place)
        {
            case "an earlier profile": File.WriteAllBytes(AtProfile, new byte[4096]); break;
            // One byte over the limit, the smallest size that must be removed.
            case "a profile grown too big": File.WriteAllBytes(AtProfile, new byte[Verdanto.Engine.GuardedFile.MaxBytes + 1]); break;
            case "a link to another file": File.CreateSymbolicLink(AtProfile, elsewhere); break;
            case "a folder": Directory.CreateDirectory(AtProfile); break;
        }

        Assert.Equal(usable, StartupJitProfile.Prepare(dir));

        // Order matters: a folder is ruled out first, then a real file is told from a link by its
        // missing LinkTarget. File.Exists is false for a link whose target is gone, so LinkTarget
        // is asked again before "nothing" is concluded.
        string found = Directory.Exists(AtProfile) ? "a folder"
            : new FileInfo(AtProfile) is { Exists: true, LinkTarget: null } ? "the profile"
            : File.Exists(AtProfile) || new FileInfo(AtProfile).LinkTarget is not null ? "a link" : "nothing";
        Assert.Equal(after, found);
        // Removing the link must leave its target alone, with its content unchanged.
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void A_missing_data_folder_starts_without_a_profile() =>
        Assert.False(StartupJitProfile.Prepare(Path.Combine(dir, "not there")));
}
