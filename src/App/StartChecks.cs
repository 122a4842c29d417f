using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.App;

/// <summary>
/// What a run checks before it plays, so a fault the player or a designer made ends the run at once
/// with a clear line and exit 2 instead of a crash later: every content file, the profile folder and
/// the files a run will write.
/// </summary>
internal static class StartChecks
{
    /// <summary>
    /// Makes the world and reads every content file into it; null (with one <c>error:</c> line per fault,
    /// each naming the file and the JSON path) when any of them cannot be used.
    /// </summary>
    public static World? MakeWorld(Func<WorldOptions, World> makeWorld, WorldOptions options, TextWriter error)
    {
        IReadOnlyList<ContentError> faults;
        string? folder = null;
        try
        {
            var world = makeWorld(options);
            var content = world.Content();
            folder = content.Folder;
            faults = content.CheckAll();
            if (faults.Count == 0) return world;
        }
        catch (ContentException e)
        {
            faults = e.Errors;
        }
        catch (DirectoryNotFoundException e)
        {
            error.WriteLine($"error: {e.Message}");
            return null;
        }
        foreach (var fault in faults) error.WriteLine($"error: {fault}");
        error.WriteLine(folder == null ? "error: the game's content cannot be used" : $"error: the game's content in {folder} cannot be used");
        return null;
    }

    /// <summary>Opens the player's profile; null with a clear line when the folder cannot be made or used.</summary>
    public static ProfileSession? OpenProfile(string? requested, Log log, TextWriter error)
    {
        if (ProfileFolder(requested, error) is not { } folder) return null;
        try
        {
            return ProfileSession.Open(folder, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: cannot use {folder} as the profile folder: {e.Message}");
            return null;
        }
    }

    /// <summary>The profile folder a run asked for (or the default one); null with a clear line when it cannot be made or named.</summary>
    public static string? ProfileFolder(string? requested, TextWriter error)
    {
        try
        {
            return ProfileLocation.Resolve(requested);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder is missing, a folder has its name), or null.</summary>
    public static string? OutputProblem(string option, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: {e.Message}";
        }
        if (Directory.Exists(full)) return $"{option} {path} is a folder; give a file name";
        var parent = Path.GetDirectoryName(full);
        if (parent != null && !Directory.Exists(parent)) return $"{option} {path}: the folder {parent} does not exist";
        return null;
    }
}
