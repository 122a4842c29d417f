/*
 * Checks the typed key and value rules of SettingsStore on stores made without a folder, so no
 * files are involved. Each key holds one value of one type, and reading it as another type gives
 * the caller's default. The tests also cover what counts as an unsaved change, since that decides
 * whether a later save has work to do.
 */
namespace FourBanners.Engine.Tests.Store;

public class SettingsStoreValueTests
{
    [Fact]
    public void Missing_keys_read_as_zero_or_empty_unless_a_default_is_given()
    {
        var store = new SettingsStore();
        Assert.False(store.HasKey("Warriorlevel"));
        Assert.Equal(0, store.GetInt("Warriorlevel"));
        Assert.Equal(0f, store.GetFloat("soundVolume"));
        Assert.Equal("", store.GetString("PlayerName"));
        Assert.Equal(6, store.GetInt("charSpawnWarriorIndex", 6));
        Assert.Equal(0.25f, store.GetFloat("musicVolume", 0.25f));
        Assert.Equal("Bronze", store.GetString("currentLeague", "Bronze"));
    }

    [Fact]
    public void Each_type_reads_back_what_was_set_including_the_extremes()
    {
        var store = new SettingsStore();
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("negzero", -0f);
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "Guest#42");
        // A null text is stored as an empty one and the key still exists. Reading it back with the
        // default "missing" tells this apart from a key that was not set.
        store.SetString("null", null!);

        Assert.Equal(int.MinValue, store.GetInt("min", 7));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        // Epsilon is the smallest float above zero, so any rounding on the way would turn it into
        // 0.
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.True(float.IsNegative(store.GetFloat("negzero", 1f)));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal("Guest#42", store.GetString("text"));
        Assert.True(store.HasKey("null"));
        Assert.Equal("", store.GetString("null", "missing"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void A_key_is_only_read_as_the_type_it_holds(string kind)
    {
        var store = new SettingsStore();
        switch (kind)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        Assert.True(store.HasKey("k"));
        // A mismatch gives the default and no conversion: the text "5" is not parsed, and 5f is
        // not cut down to 5. The defaults differ from the stored values so that the two outcomes
        // cannot be confused.
        Assert.Equal(kind == "int" ? 5 : -1, store.GetInt("k", -1));
        Assert.Equal(kind == "float" ? 5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(kind == "text" ? "5" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_key_and_delete_removes_it()
    {
        var store = new SettingsStore();
        store.SetInt("k", 3);
        // The float takes the place of the int under the same key, so the int read that follows
        // falls back to 0 instead of finding the old 3.
        store.SetFloat("k", 1.5f);
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(1.5f, store.GetFloat("k"));

        store.DeleteKey("k");
        // Deleting a key that was not set must do nothing and not throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("k"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Empty(store.Entries);
    }

    [Fact]
    public void Entries_box_each_value_as_its_own_type()
    {
        var store = new SettingsStore();
        store.SetInt("i", 1);
        store.SetFloat("f", 2f);
        store.SetString("s", "3");

        // Building a dictionary checks the entries without relying on their order, and it would
        // throw if a key were listed twice.
        var entries = store.Entries.ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(3, entries.Count);
        Assert.IsType<int>(entries["i"]);
        Assert.IsType<float>(entries["f"]);
        Assert.Equal("3", Assert.IsType<string>(entries["s"]));
    }

    [Fact]
    public void Only_a_real_change_leaves_something_to_save()
    {
        var store = new SettingsStore();
        Assert.False(store.HasUnsavedChanges);
        store.SetInt("coins", 10);
        Assert.True(store.HasUnsavedChanges);
        // With no folder there is nothing to write, yet Save still clears the unsaved flag.
        store.Save();
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("coins", 10);
        store.DeleteKey("absent");
        store.SetFloat("nan", float.NaN);
        store.Save();
        // NaN is not equal to itself under ==, so a plain comparison would see a change on each
        // write. The save just before cleared the flag, so only this call could raise it again.
        store.SetFloat("nan", float.NaN);
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("coins", 11);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void An_in_memory_store_has_no_folder_and_no_notice()
    {
        var store = new SettingsStore();
        Assert.Null(store.Directory);
        Assert.Null(store.TakeRecoveryNotice());
        Assert.Null(store.LastSaveError);
    }
}
