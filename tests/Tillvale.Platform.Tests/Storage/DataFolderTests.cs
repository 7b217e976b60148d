/*
 * Pins the order in which DataFolder.Resolve picks the data folder: an explicit override,
 * TILLVALE_DATA_DIR, XDG_DATA_HOME, then .local/share under HOME. The variables come from a lookup
 * function passed in, so the tests neither read nor change those of the process. The paths lie in
 * a temporary folder because Resolve also creates the folder it picks.
 */
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Looks a name up in the given pairs. An unlisted name yields the default pair, whose Value is
    /// null, which is how an unset variable reads.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Override_wins_over_everything_and_is_created()
    {
        var dir = temp.File("override/nested");
        // The lower choices are set as well, so the result shows precedence and not a lack of
        // alternatives.
        var env = Environment(("TILLVALE_DATA_DIR", temp.File("env")), ("XDG_DATA_HOME", temp.File("xdg")), ("HOME", temp.File("home")));

        var resolved = DataFolder.Resolve(dir, env);

        Assert.Equal(Path.GetFullPath(dir), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Environment_variable_comes_next()
    {
        var env = Environment(("TILLVALE_DATA_DIR", temp.File("env")), ("XDG_DATA_HOME", temp.File("xdg")), ("HOME", temp.File("home")));

        Assert.Equal(temp.File("env"), DataFolder.Resolve(null, env));
        Assert.Equal(temp.File("env"), DataFolder.Resolve("", env));
    }

    [Fact]
    public void Xdg_data_home_comes_next()
    {
        var env = Environment(("TILLVALE_DATA_DIR", ""), ("XDG_DATA_HOME", temp.File("xdg")), ("HOME", temp.File("home")));

        var resolved = DataFolder.Resolve(null, env);

        // The XDG folder is shared among programs, so a subfolder is added, while the override and
        // TILLVALE_DATA_DIR are used as given.
        Assert.Equal(Path.Combine(temp.File("xdg"), "tillvale"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Home_local_share_is_the_last_choice()
    {
        var env = Environment(("HOME", temp.File("home")));

        Assert.Equal(Path.Combine(temp.File("home"), ".local", "share", "tillvale"), DataFolder.Resolve(null, env));
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored()
    {
        // A relative path would depend on the working directory, so the choice falls through to
        // HOME.
        var env = Environment(("XDG_DATA_HOME", "relative/data"), ("HOME", temp.File("home")));

        Assert.Equal(Path.Combine(temp.File("home"), ".local", "share", "tillvale"), DataFolder.Resolve(null, env));
    }

    [Fact]
    public void Public_resolve_takes_the_override()
    {
        var dir = temp.File("public");

        // This overload takes no lookup function; with an override given, the result does not
        // depend on the machine's variables.
        Assert.Equal(dir, DataFolder.Resolve(dir));
        Assert.True(Directory.Exists(dir));
    }
}
