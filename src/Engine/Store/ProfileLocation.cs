namespace FourBanners.Engine;

/// <summary>
/// Where the player's profile folder is: <c>--profile DIR</c> first, then the environment variable
/// FOUR_BANNERS_PROFILE, then <c>$XDG_DATA_HOME/four-banners/</c>, then <c>~/.local/share/four-banners/</c>.
/// </summary>
public static class ProfileLocation
{
    public const string CommandLineOption = "--profile";
    public const string EnvironmentVariable = "FOUR_BANNERS_PROFILE";
    public const string FolderName = "four-banners";

    /// <summary>Chooses the folder and creates it; throws an <see cref="IOException"/> naming it if it cannot be made.</summary>
    public static string Resolve(string? commandLineProfile, Func<string, string?> environment)
    {
        var directory = Choose(commandLineProfile, environment);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot use {directory} as the profile folder: {e.Message}", e);
        }
        return directory;
    }

    /// <summary><see cref="Resolve(string?, Func{string, string?})"/> with the process's own environment.</summary>
    public static string Resolve(string? commandLineProfile) => Resolve(commandLineProfile, Environment.GetEnvironmentVariable);

    /// <summary>The folder the rules pick, as a full path, without touching the disk.</summary>
    public static string Choose(string? commandLineProfile, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineProfile)) return Path.GetFullPath(commandLineProfile);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The data-folder convention only counts an absolute path; a relative one is ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathFullyQualified(dataHome))
            return Path.GetFullPath(Path.Combine(dataHome, FolderName));

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException($"no home folder is known; give the profile folder with {CommandLineOption} DIR or {EnvironmentVariable}");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }

    /// <summary>
    /// The value of <c>--profile DIR</c> or <c>--profile=DIR</c> in a command line, or null when absent.
    /// Throws an <see cref="ArgumentException"/> when the option has no folder after it.
    /// </summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == CommandLineOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{CommandLineOption} needs a folder after it", nameof(args));
                found = args[++i];
            }
            else if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = arg[(CommandLineOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(found)) throw new ArgumentException($"{CommandLineOption}= needs a folder after it", nameof(args));
            }
        }
        return found;
    }
}
