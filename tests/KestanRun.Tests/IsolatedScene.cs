using KestanRun.Engine;

namespace KestanRun.Tests;

/// <summary>
/// A scene that starts from nothing another test left on this thread: the shipped data folder and a data
/// folder of its own under the temporary folder, made only if something reads it and deleted with the scene.
/// </summary>
public static class IsolatedScene
{
    public static Scene Create()
    {
        var scene = new Scene(data: new DataFolder(Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"))));
        scene.BuiltInDataFolder = Resources.ShippedDataFolder;
        return scene;
    }

    /// <summary>Disposes the scene and deletes its data folder if anything made it.</summary>
    public static void Dispose(Scene scene)
    {
        scene.Dispose();
        var path = scene.Data.PathIfMade;
        if (path != null) try { Directory.Delete(path, true); } catch (IOException) { }
    }
}
