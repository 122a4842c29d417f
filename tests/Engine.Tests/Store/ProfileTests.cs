namespace FourBanners.Engine.Tests.Store;

public class ProfileLocationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// An unlisted name gives null, as a missing variable would, because FirstOrDefault returns a
    /// default tuple whose Value is null.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_folder_is_chosen_in_order_command_line_environment_data_home_then_home()
    {
        var cli = folder.File("cli");
        var env = folder.File("env");
        var data = folder.File("data");
        var home = folder.File("home");
        var all = Env(("FOUR_BANNERS_PROFILE", env), ("XDG_DATA_HOME", data), ("HOME", home));

        // All three variables are set here, so each result shows which source wins. A command line
        // value of only spaces counts as not given.
        Assert.Equal(cli, ProfileLocation.Choose(cli, all));
        Assert.Equal(env, ProfileLocation.Choose(null, all));
        Assert.Equal(env, ProfileLocation.Choose("  ", all));
        Assert.Equal(Path.Combine(data, "four-banners"), ProfileLocation.Choose(null, Env(("XDG_DATA_HOME", data), ("HOME", home))));
        Assert.Equal(Path.Combine(home, ".local", "share", "four-banners"), ProfileLocation.Choose(null, Env(("HOME", home))));
        // An empty variable or a relative data folder does not count.
        Assert.Equal(Path.Combine(home, ".local", "share", "four-banners"),
            ProfileLocation.Choose(null, Env(("FOUR_BANNERS_PROFILE", ""), ("XDG_DATA_HOME", "relative/data"), ("HOME", home))));
    }

    [Fact]
    public void Resolve_creates_the_folder_and_gives_full_paths()
    {
        var home = folder.File("home");
        var resolved = ProfileLocation.Resolve(null, Env(("HOME", home)));
        Assert.True(Directory.Exists(resolved));
        // A relative folder from the command line is accepted and made absolute, while a relative
        // XDG_DATA_HOME is ignored.
        Assert.True(Path.IsPathFullyQualified(ProfileLocation.Choose("relative-profile", Env())));
    }

    [Fact]
    public void Resolve_names_the_folder_it_cannot_make()
    {
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");
        // A folder cannot be made beneath a plain file, so creation must fail, and the message has
        // to name the path for the player.
        var e = Assert.Throws<IOException>(() => ProfileLocation.Resolve(Path.Combine(blocker, "profile"), Env()));
        Assert.Contains(blocker, e.Message);
    }

    /// <summary>
    /// Without the option the result is null, which lets Choose go on to the environment. When the
    /// option is repeated the last one wins, so /p/b beats /p/a.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, null)]
    [InlineData(new[] { "--profile", "/p/one", "--headless" }, "/p/one")]
    [InlineData(new[] { "--profile=/p/two" }, "/p/two")]
    [InlineData(new[] { "--profile", "/p/a", "--profile", "/p/b" }, "/p/b")]
    public void The_profile_option_is_read_from_the_command_line(string[] args, string? expected) =>
        Assert.Equal(expected, ProfileLocation.FromArguments(args));

    /// <summary>
    /// The outer object array keeps each string array as a single argument; passed alone, its items
    /// would be spread over the parameters. In the second case --headless is another option, so it
    /// must not be taken as the folder.
    /// </summary>
    [Theory]
    [InlineData(new object[] { new[] { "--profile" } })]
    [InlineData(new object[] { new[] { "--profile", "--headless" } })]
    [InlineData(new object[] { new[] { "--profile=" } })]
    public void A_profile_option_without_a_folder_is_a_clear_error(string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => ProfileLocation.FromArguments(args));
        Assert.Contains("--profile", e.Message);
    }
}

public class ProfileSessionTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = TestLog.Quiet();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_profile_lock_is_exclusive_until_released()
    {
        Assert.True(ProfileLock.TryAcquire(folder.Path, out var first));
        // The lock holds even against a second attempt in the same process, which is what lets
        // these tests stand in for two games.
        Assert.False(ProfileLock.TryAcquire(folder.Path, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.True(ProfileLock.TryAcquire(folder.Path, out var third));
        third!.Dispose();
    }

    [Fact]
    public void A_second_session_on_a_profile_in_use_runs_on_a_temporary_profile_and_says_so()
    {
        using var first = ProfileSession.Open(folder.Path, log);
        first.Store.SetInt("coins", 500);
        first.Store.Save();
        Assert.False(first.FellBack);
        Assert.Equal(folder.Path, first.Directory);
        Assert.Null(first.Store.TakeRecoveryNotice());
        // A normal opening logs nothing, so the single line expected further down must come from
        // the second session.
        Assert.Empty(log.Lines);

        string temporary;
        using (var second = ProfileSession.Open(folder.Path, log))
        {
            Assert.True(second.FellBack);
            Assert.Equal(folder.Path, second.RequestedDirectory);
            Assert.NotEqual(folder.Path, second.Directory);
            temporary = second.Directory;
            Assert.Equal(0, second.Store.GetInt("coins"));
            Assert.Equal(ProfileSession.InUseNotice, second.Store.TakeRecoveryNotice());
            // Taking the notice clears it, so the player is told only once.
            Assert.Null(second.Store.TakeRecoveryNotice());
            var line = Assert.Single(log.Lines);
            Assert.Contains("in use", line);
            Assert.Contains(temporary, line);

            // The stand-in's saves go to its own folder and never reach the real profile.
            second.Store.SetInt("coins", 1);
            second.Store.Save();
        }
        Assert.False(Directory.Exists(temporary));
        Assert.Equal(500, first.Store.GetInt("coins"));
        // Opening the store directly goes around the session lock and reads what is on disk while
        // the first session still runs.
        Assert.Equal(500, SettingsStore.Open(folder.Path, log).GetInt("coins"));
    }

    [Fact]
    public void Dispose_saves_and_frees_the_profile_for_the_next_session()
    {
        var first = ProfileSession.Open(folder.Path, log);
        first.Store.SetString("PlayerName", "Guest#1");
        // Save was not called, so Dispose has to write the name. The second Dispose must do no
        // harm.
        first.Dispose();
        first.Dispose();

        using var next = ProfileSession.Open(folder.Path, log);
        Assert.False(next.FellBack);
        Assert.Equal("Guest#1", next.Store.GetString("PlayerName"));
    }
}
