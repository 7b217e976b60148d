/*
 * Exercises DesignAssets against real JSON files in a temporary folder. xUnit builds a new
 * instance of the class for every test case, so each case starts with its own folder and an empty
 * asset cache, and Dispose clears up afterwards. Tests write files with Put, then load them by a
 * slash-separated name without the extension. Failures are expected as DesignAssetException, with
 * a message that helps find the file or folder concerned.
 */
using Tillvale.Platform.Content;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Platform.Tests.Content;

public sealed class DesignAssetsTests : IDisposable
{
    /// <summary>
    /// Mixes public fields with a property because the reader must fill both; the member names
    /// match the JSON keys exactly.
    /// </summary>
    public sealed class Farm
    {
        public string farmName = "";
        public float value;
        public bool Owned { get; set; }
    }

    public sealed class Paint
    {
        public string name = "";
    }

    private readonly TempFolder temp = new();
    private readonly string root;
    private readonly DesignAssets assets;

    public DesignAssetsTests()
    {
        // The root is a subfolder of the temporary folder, which leaves room for a file that
        // exists but lies outside the root.
        root = temp.File("content");
        Directory.CreateDirectory(root);
        assets = new DesignAssets(root);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The name may contain folders, as in "farms/Farm01", so the parent folder is created before
    /// writing.
    /// </summary>
    private void Put(string name, string json)
    {
        var path = Path.Combine(root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void Reads_fields_and_properties_from_a_subfolder()
    {
        Put("farms/Farm01", """{ "farmName": "Green Hill", "value": 125000.5, "Owned": true }""");

        var farm = assets.Get<Farm>("farms/Farm01");

        Assert.Equal(("Green Hill", 125000.5f, true), (farm.farmName, farm.value, farm.Owned));
    }

    [Fact]
    public void Every_get_returns_the_same_instance_and_reads_the_file_once()
    {
        Put("farms/Farm01", """{ "farmName": "Green Hill" }""");

        var first = assets.Get<Farm>("farms/Farm01");
        first.value = 42f; // a run-time value
        // If the second Get went back to the disk it would fail on this text, so success shows
        // that the cached object was used. The changed value survives for the same reason: callers
        // share one mutable instance.
        File.WriteAllText(Path.Combine(root, "farms/Farm01.json"), "garbage now");
        var second = assets.Get<Farm>("farms/Farm01");

        Assert.Same(first, second);
        Assert.Equal(42f, second.value);
    }

    [Fact]
    public void Asking_for_a_name_as_another_type_is_an_error()
    {
        // The JSON has a key for both types, so the error comes from the type clash with the
        // cached Farm and not from the contents.
        Put("Profile", """{ "farmName": "x", "name": "y" }""");
        assets.Get<Farm>("Profile");

        var error = Assert.Throws<DesignAssetException>(() => assets.Get<Paint>("Profile"));

        Assert.Contains("Profile.json", error.Message);
        Assert.Contains(nameof(Farm), error.Message);
        Assert.Contains(nameof(Paint), error.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        var error = Assert.Throws<DesignAssetException>(() => assets.Get<Farm>("farms/Nowhere"));

        Assert.Contains(Path.Combine(root, "farms", "Nowhere.json"), error.Message);
        Assert.Contains("missing", error.Message);
    }

    [Fact]
    public void A_garbled_file_names_the_file_and_the_problem()
    {
        Put("farms/Broken", """{ "farmName": "x", "value": "lots" }""");

        var error = Assert.Throws<DesignAssetException>(() => assets.Get<Farm>("farms/Broken"));

        Assert.Contains("Broken.json", error.Message);
        // The message names the offending key as well as the file, and the parser's
        // FormatException is kept as the inner exception.
        Assert.Contains("value", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("farms/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("farms\\Farm01")]
    [InlineData("./Farm01")]
    [InlineData("farms//Farm01")]
    [InlineData("")]
    public void Names_that_leave_the_root_are_refused(string name)
    {
        // This file really exists one level above the root, so "../outside" points at something
        // readable and must be refused for its form. Names such as "./Farm01" and "farms//Farm01"
        // stay inside the root but are refused too.
        File.WriteAllText(temp.File("outside.json"), "{}");

        var error = Assert.Throws<DesignAssetException>(() => assets.Get<Farm>(name));

        Assert.Contains(root, error.Message);
    }

    [Fact]
    public void Names_lists_the_assets_of_a_folder()
    {
        Put("paints/Red", "{}");
        Put("paints/Blue", "{}");
        Put("paints/old/Grey", "{}");
        File.WriteAllText(Path.Combine(root, "paints", "readme.txt"), "");
        Put("Profile", "{}");

        // Names are returned sorted, with their folder prefix and without ".json". Subfolders and
        // other file types are left out, so old/Grey and readme.txt do not appear. A trailing
        // slash makes no difference, and a folder that does not exist gives an empty list.
        Assert.Equal(["paints/Blue", "paints/Red"], assets.Names("paints"));
        Assert.Equal(["paints/Blue", "paints/Red"], assets.Names("paints/"));
        Assert.Equal(["Profile"], assets.Names(""));
        Assert.Empty(assets.Names("machines"));
        // A listed name can be passed straight to Get and reaches the same cached instance as the
        // name written by hand.
        Assert.Same(assets.Get<Paint>(assets.Names("paints").First()), assets.Get<Paint>("paints/Blue"));
        Assert.Throws<DesignAssetException>(() => assets.Names("../"));
    }

    [Fact]
    public void Asset_paths_sit_next_to_the_build_output()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), AssetPaths.Root);
        Assert.Equal(Path.Combine(AssetPaths.Root, "content"), AssetPaths.Content);
        Assert.Equal(Path.Combine(AssetPaths.Root, "localization.json"), AssetPaths.LocalizationTable);
        // Needs the real localization table to be copied to the build output, so this fails if the
        // project stops copying it.
        Assert.True(File.Exists(AssetPaths.LocalizationTable));
    }
}
