/*
 * Covers the binary list of scene names that SceneBundle writes and reads, and the loading and
 * unloading of scenes through it. A bundle holds names only, so the tests register each scene in
 * the catalogue before they load it. Header, Name and Concat build raw bytes by hand, which lets
 * the bad-data cases break one rule at a time without going through Encode. Failures on the
 * reading side are expected as a null result plus one logged error, while Encode throws.
 */
using System.Text;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Scenes;

public sealed class SceneBundleTests
{
    /// <summary>
    /// The count is two bytes with the low one first, and the high byte is fixed at 0, so this
    /// helper serves counts up to 255.
    /// </summary>
    private static byte[] Header(int count) => new byte[] { (byte)'P', (byte)'V', (byte)'S', (byte)'B', SceneBundle.FormatVersion, (byte)count, 0 };

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters: "Caves" gives 5, 0 and five bytes. The
    /// high byte is fixed at 0, so names must stay within 255 bytes.
    /// </summary>
    private static byte[] Name(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        return Concat(new[] { (byte)bytes.Length, (byte)0 }, bytes);
    }

    [Fact]
    public void AnEncodedBundleReadsBackItsScenesInOrderAndLoadsThemSingleOrAdditive()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("Caves", "bat");
        SceneTestKit.RegisterFlat("Île", "boat");

        // The names are encoded in the reverse of their registration order, so the check on
        // SceneNames shows that the bundle keeps its own order.
        var bundle = SceneBundle.LoadFromBytes(SceneBundle.Encode(new[] { "Île", "Caves" }));

        Assert.NotNull(bundle);
        Assert.Equal(new[] { "Île", "Caves" }, bundle!.SceneNames);
        var first = bundle.LoadSceneAsync("Caves", LoadSceneMode.Single);
        var second = bundle.LoadSceneAsync("Île", LoadSceneMode.Additive);
        kit.Host.StepUntil(() => second!.IsDone, 10);
        Assert.Equal("Caves", first!.Scene!.Name);
        // Scenes stand in the order they were requested, Caves then Île, although the bundle lists
        // them the other way round.
        Assert.Equal(new[] { "Caves", "Île" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Empty(kit.Errors);
    }

    /// <summary>
    /// Each row holds a label, the data and the middle of the expected message; the test adds the
    /// prefix and the final period. For example, Header(2) followed by one name promises an entry
    /// that never comes, and a length of 9 followed by three bytes runs out inside the name. In the
    /// UTF-8 row, 0xC3 opens a two-byte sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[], string> BadBundles => new()
    {
        { "empty", Array.Empty<byte>(), "it is not a scene bundle" },
        { "other magic", Concat(Encoding.ASCII.GetBytes("PVSX"), new byte[] { 1, 0, 0 }), "it is not a scene bundle" },
        { "newer format", new byte[] { (byte)'P', (byte)'V', (byte)'S', (byte)'B', 2, 0, 0 }, "its format version 2 is not 1" },
        { "cut in the list", Header(2).Concat(Name("Caves")).ToArray(), "it ends inside its list of scenes" },
        { "cut in a name", Concat(Header(1), new byte[] { 9, 0 }, Encoding.UTF8.GetBytes("Cav")), "it ends inside a scene name" },
        { "empty name", Concat(Header(1), new byte[] { 0, 0 }), "it names a scene with an empty name" },
        { "not UTF-8", Concat(Header(1), new byte[] { 2, 0, 0xC3, 0x28 }), "a scene name is not UTF-8 text" },
        { "named twice", Concat(Header(2), Name("Caves"), Name("Caves")), "it names the scene 'Caves' twice" },
        { "trailing bytes", Concat(Header(1), Name("Caves"), new byte[] { 0 }), "it has bytes after its list of scenes" },
        { "not in the catalogue", Concat(Header(2), Name("Caves"), Name("Moon")), "it names the scene 'Moon', which is not in the scene catalogue" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void ABadBundleIsNullWithItsReasonLogged(string what, byte[] data, string reason)
    {
        using var kit = new SceneTestKit();
        // Caves must be known here, so that a row naming it fails for its own reason and only Moon
        // is missing from the catalogue.
        SceneTestKit.RegisterFlat("Caves", "bat");

        // The label is passed as the assertion message, so a failure tells which row broke.
        Assert.True(SceneBundle.LoadFromBytes(data) is null, what);
        Assert.Equal(new[] { "Cannot load the scene bundle 'bytes': " + reason + "." }, kit.Errors);
    }

    [Fact]
    public void NullBytesAndAMissingFileAreErrorsNotExceptions()
    {
        using var kit = new SceneTestKit();
        using var folder = new TempFolder();
        string missing = Path.Combine(folder.Root, "nothing.assetbundle");

        Assert.Null(SceneBundle.LoadFromBytes(null!));
        Assert.Null(SceneBundle.LoadFromFile(missing));
        // A folder given as the file must also end in null and a logged error; only the error
        // count covers this case.
        Assert.Null(SceneBundle.LoadFromFile(folder.Root));

        Assert.Equal(3, kit.Errors.Count);
        Assert.StartsWith("Cannot load the scene bundle 'bytes': no data", kit.Errors[0]);
        Assert.StartsWith("Cannot load the scene bundle '" + missing + "'", kit.Errors[1]);
    }

    [Fact]
    public void AFileBundleNamesItsPathAndRefusesScenesItDoesNotCarry()
    {
        using var kit = new SceneTestKit();
        using var folder = new TempFolder();
        SceneTestKit.RegisterFlat("Caves", "bat");
        SceneTestKit.RegisterFlat("Moon", "rock");
        string path = Path.Combine(folder.Root, "caves.assetbundle");
        File.WriteAllBytes(path, SceneBundle.Encode(new[] { "Caves" }));

        var bundle = SceneBundle.LoadFromFile(path)!;

        Assert.Equal(path, bundle.Source);
        // Moon is in the catalogue, so the refusal can only come from the bundle's own list.
        Assert.Null(bundle.LoadSceneAsync("Moon"));
        Assert.Equal($"Cannot load the scene 'Moon' from the bundle '{path}': the bundle does not carry it.", Assert.Single(kit.Errors));
    }

    [Theory]
    [InlineData(false, new[] { "Moon", "Caves" })]
    [InlineData(true, new[] { "Moon" })]
    public void UnloadStopsFurtherLoadsAndWithAllObjectsAlsoUnloadsWhatCameThroughIt(bool unloadAll, string[] scenesAfter)
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("Caves", "bat");
        SceneTestKit.RegisterFlat("Moon", "rock");
        Assert.True(SceneManager.LoadScene("Moon"));
        var bundle = SceneBundle.LoadFromBytes(SceneBundle.Encode(new[] { "Caves" }))!;
        var load = bundle.LoadSceneAsync("Caves", LoadSceneMode.Additive)!;
        // The load has to finish before Unload, otherwise there would be no scene from this bundle
        // to keep or remove.
        kit.Host.StepUntil(() => load.IsDone, 10);

        // With false both scenes stay. With true Caves goes, while Moon stays because it was
        // loaded through SceneManager.
        bundle.Unload(unloadAll);
        kit.Host.Step(2);

        Assert.True(bundle.IsUnloaded);
        Assert.Equal(scenesAfter, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Null(bundle.LoadSceneAsync("Caves", LoadSceneMode.Additive));
        Assert.Equal("Cannot load the scene 'Caves' from the bundle 'bytes': the bundle is unloaded.", Assert.Single(kit.Errors));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EncodeRefusesEmptyNamesAndTwiceNamedScenes(string? name)
    {
        // Assert.Throws demands the exact type, so a null name must give ArgumentException itself,
        // not ArgumentNullException.
        Assert.Throws<ArgumentException>(() => SceneBundle.Encode(new[] { "Caves", name! }));
        Assert.Throws<ArgumentException>(() => SceneBundle.Encode(new[] { "Caves", "Caves" }));
    }
}
