using FourBanners.Engine;

namespace FourBanners.SaveDrill;

/// <summary>
/// The process the drill kills: it holds a profile and saves as fast as it can, each save a small
/// purchase (several keys changed together, saved once), and prints the save's number once Save returned.
/// </summary>
internal static class SaveChild
{
    public const string Argument = "child";

    public static int Run(string directory)
    {
        var session = ProfileSession.Open(directory, new Log { Echo = null });
        var store = session.Store;
        var first = store.GetInt(Keys.Saves);
        Console.Out.WriteLine(session.FellBack ? "fell back" : $"holding {first}");
        Console.Out.Flush();
        for (var i = first; ; i++)
        {
            Keys.Write(store, i);
            store.Save();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}

/// <summary>What save number i writes, and the check that a store holds every save up to a number and each save whole.</summary>
internal static class Keys
{
    public const string Saves = "saves";

    public static string Last(int i) => $"purchase {i}\n\"quoted\" ключ 🗝\0end";

    public static void Write(SettingsStore store, int i)
    {
        store.SetInt($"boughtWeapon{i}", 1);
        store.SetInt("PersonResourcesCoins", 10 * (i + 1));
        store.SetFloat("musicVolume", i / 1024f);
        store.SetString("last", Last(i));
        store.SetInt(Saves, i + 1);
    }

    /// <summary>Null when every save up to <paramref name="confirmed"/> is there and the newest save is whole; else what is wrong.</summary>
    public static string? Check(SettingsStore store, int confirmed)
    {
        var saves = store.GetInt(Saves);
        if (saves < confirmed + 1) return $"{Saves} is {saves} after save {confirmed} was confirmed";
        for (var i = 0; i < saves; i++)
            if (store.GetInt($"boughtWeapon{i}") != 1) return $"boughtWeapon{i} of save {i} is missing (saves {saves})";
        if (saves == 0) return null;
        var newest = saves - 1;
        if (store.GetInt("PersonResourcesCoins") != 10 * saves) return $"coins {store.GetInt("PersonResourcesCoins")} do not belong to save {newest}";
        if (store.GetFloat("musicVolume") != newest / 1024f) return $"musicVolume does not belong to save {newest}";
        if (store.GetString("last") != Last(newest)) return $"last does not belong to save {newest}";
        if (store.HasKey($"boughtWeapon{saves}")) return $"a key of save {saves} is there without its count";
        return null;
    }
}
