/*
 * Checks the order in which Resources searches its sources and that a path can't leave the data
 * folder. Resources is static, shared state, so the constructor points DataFolder at a temporary
 * folder and Dispose puts the old one back; xUnit makes a new instance, and so runs both, for each
 * test case.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public sealed class ResourcesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestan-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initialiser, before the constructor body changes the setting.
    /// </summary>
    private readonly string savedDataFolder = Resources.DataFolder;

    private sealed class Package : IResourceSource
    {
        /// <summary>
        /// "shared" is also a file in the data folder, so the text that comes back shows which
        /// source was asked first.
        /// </summary>
        public object? Load(string path) => path == "pkg/thing" || path == "shared" ? "from package " + path : null;
    }

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "tables"));
        File.WriteAllText(Path.Combine(folder, "tables", "speeds.json"), "{\"speed\":1}");
        File.WriteAllText(Path.Combine(folder, "shared.txt"), "from the data folder");
        // This file has to exist: a null from Load then means that the path was refused, not that
        // nothing was there.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "kestan-outside.txt"), "secret");
        Resources.DataFolder = folder;
    }

    public void Dispose()
    {
        Resources.DataFolder = savedDataFolder;
        Resources.Unregister("test/registered");
        Directory.Delete(folder, true);
        File.Delete(Path.Combine(Path.GetTempPath(), "kestan-outside.txt"));
    }

    [Fact]
    public void Registered_objects_come_first_then_data_files_then_packages()
    {
        var package = new Package();
        Resources.AddSource(package);
        try
        {
            var asset = new object();
            // Backslashes and a leading slash are normalised, so this and "/test/registered" below
            // name the same entry, listed as "test/registered".
            Resources.Register("\\test\\registered", asset);

            Assert.Same(asset, Resources.Load("/test/registered"));
            Assert.Equal("{\"speed\":1}", Resources.LoadText("tables/speeds"));
            Assert.Equal("from the data folder", Resources.LoadText("shared"));
            Assert.Equal("from package pkg/thing", Resources.LoadText("pkg/thing"));
            Assert.Null(Resources.Load("nothing/here"));
            Assert.True(Resources.Contains("tables/speeds"));
            Assert.Contains("test/registered", Resources.RegisteredPaths("test/"));
        }
        finally { Resources.RemoveSource(package); }
    }

    [Theory]
    [InlineData("../kestan-outside")]
    [InlineData("tables/../../kestan-outside")]
    public void A_path_never_climbs_out_of_the_data_folder(string path)
    {
        Assert.Null(Resources.Load(path));
        Assert.False(Resources.Contains(path));
    }
}
