/*
 * Tests the settings store against real files in a temporary folder: round trips, defaults,
 * damaged files, leftover temporary files, merging between stores, and saves that fail or run in
 * the background. Many tests change one store, save it and open another on the same folder, so
 * that they check what is on disk and not what the first store holds in memory. Log output goes to
 * a memory sink, and an empty sink is often part of the expected result. xUnit creates a new
 * instance for each test, so each has its own folder and sink.
 */
using Kesta.Testing;
using System.Text;
using Kesta.Engine.Logging;
using Xunit;
using SettingsStore = Kesta.Engine.Settings.Settings;

namespace Kesta.Engine.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-settings-").FullName;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sinks from before the
    /// constructor replaces them.
    /// </summary>
    private readonly ILogSink[] previousSinks = Log.Sinks.ToArray();

    public SettingsTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(previousSinks);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The file a store uses when it is given no name; tests write here to plant damaged content.
    /// </summary>
    private string FilePath => Path.Combine(folder, SettingsStore.DefaultFileName);

    [Fact]
    public void Saved_values_come_back_in_a_new_instance_exactly()
    {
        var settings = new SettingsStore(folder);
        settings.SetFloat("bgmVolume", 0.1f);
        // JSON has no number for NaN or infinity, so these two values show that the file carries
        // them in some other form.
        settings.SetFloat("nan", float.NaN);
        settings.SetFloat("loud", float.PositiveInfinity);
        settings.SetFloat("negative", -1.5e-7f);
        settings.SetInt("min", int.MinValue);
        // Quotes, a line break and characters outside ASCII test the escaping and the encoding.
        settings.SetString("name", "\"quoted\"\nline ✓ 名");
        settings.SetString("empty", "");
        settings.SetInt("replaced", 1);
        // A key holds one value whatever its kind, so the string replaces the number and the count
        // below is 8, not 9.
        settings.SetString("replaced", "now a string");
        Assert.True(settings.Save());

        var reopened = new SettingsStore(folder);

        Assert.Equal(0.1f, reopened.GetFloat("bgmVolume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("loud"));
        Assert.Equal(-1.5e-7f, reopened.GetFloat("negative"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal("\"quoted\"\nline ✓ 名", reopened.GetString("name"));
        // HasKey tells a stored empty string from a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("now a string", reopened.GetString("replaced"));
        Assert.Equal(8, reopened.Keys.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Only_saved_changes_survive_a_restart()
    {
        var settings = new SettingsStore(folder);
        settings.SetFloat("kept", 1f);
        settings.SetFloat("deleted", 2f);
        settings.SetFloat("others", 3f);
        settings.Save();
        // A delete is a change like any other and reaches the file only with the Save below.
        settings.DeleteKey("deleted");
        settings.SetFloat("unsaved", 4f);
        settings.Save();
        // Set after the last save, so the reopened store must still read 1.
        settings.SetFloat("kept", 5f);

        var reopened = new SettingsStore(folder);
        Assert.Equal(1f, reopened.GetFloat("kept"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.True(reopened.HasKey("unsaved"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.Empty(new SettingsStore(folder).Keys);
    }

    [Fact]
    public void A_missing_key_or_one_of_another_kind_reads_as_the_default()
    {
        var settings = new SettingsStore(folder);
        settings.SetInt("count", 3);
        settings.SetFloat("volume", 0.5f);

        Assert.Equal(1f, settings.GetFloat("absent", 1f));
        // The key exists but holds an int. The value is not converted: the caller gets the default
        // of 1, not 3.
        Assert.Equal(1f, settings.GetFloat("count", 1f));
        Assert.Equal(7, settings.GetInt("volume", 7));
        Assert.Equal("none", settings.GetString("count", "none"));
        // Nothing was saved, so a second store on the folder finds no count and reads 0.
        Assert.Equal(0, new SettingsStore(folder).GetInt("count"));
        // Keys are case-sensitive.
        Assert.False(settings.HasKey("Count"));
    }

    /// <summary>
    /// Each row pairs a label with the bytes of a file. They range from content that is not JSON at
    /// all to well-formed JSON whose shape, kind or range the store does not accept, such as 1e20,
    /// which is far beyond an int.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty file", [] },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37] },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"bgmVolume\":{\"float\":0.") },
        { "other JSON", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":99,\"values\":{}}") },
        { "unknown kind", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"double\":1}}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"int\":1e20}}}") },
        { "bad float text", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"float\":\"loud\"}}}") },
        // Valid JSON around one invalid UTF-8 sequence inside a string, which only reading the string finds.
        { "invalid UTF-8 in a string", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"name\":{\"string\":\"a"), 0xC3, 0x28,
            .. Encoding.UTF8.GetBytes("\"}}}")] },
        { "invalid UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"n"), 0xFF, .. Encoding.UTF8.GetBytes("\":{\"int\":1}}}")] },
        { "wrong type of format", Encoding.UTF8.GetBytes("{\"format\":1.5,\"values\":{}}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string damage, byte[] content)
    {
        // Written before the store is created, because the constructor is what loads the file.
        File.WriteAllBytes(FilePath, content);

        var settings = new SettingsStore(folder);

        Assert.Empty(settings.Keys);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        // The damaged file is renamed, not deleted, and the next line checks that its bytes are
        // unchanged, so the player's data can still be examined.
        var aside = Assert.Single(Directory.GetFiles(folder, SettingsStore.DefaultFileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath), damage);

        // The store stays usable after the damage: it saves a new file under the normal name.
        settings.SetFloat("bgmVolume", 0.25f);
        Assert.True(settings.Save());
        Assert.Equal(0.25f, new SettingsStore(folder).GetFloat("bgmVolume"));
        // Still the one warning from before, so the new file was read without complaint.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Files_moved_aside_never_overwrite_each_other()
    {
        File.WriteAllText(FilePath, "first");
        // Creating the store is enough to move the file aside, which frees the name for the second
        // one.
        _ = new SettingsStore(folder);
        File.WriteAllText(FilePath, "second");
        _ = new SettingsStore(folder);

        var asides = Directory.GetFiles(folder, SettingsStore.DefaultFileName + ".unreadable-*");
        // Sorted, because the order in which the directory lists its files is not guaranteed.
        Assert.Equal(["first", "second"], asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_ignored_and_removed_once_stale()
    {
        var settings = new SettingsStore(folder);
        settings.SetInt("generation", 1);
        settings.Save();
        // The names follow the pattern of the store's own temporary files: the settings file name,
        // a process id, a dash and a number.
        string stale = FilePath + ".4242-1.tmp", fresh = FilePath + ".4243-1.tmp";
        foreach (string t in new[] { stale, fresh })
            File.WriteAllText(t, "{\"format\":1,\"values\":{\"generation\":{\"int\":");
        // Only the age differs between the two files: this one seems five minutes old, the other
        // was just written.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));

        var reopened = new SettingsStore(folder);

        // The value comes from the settings file; the cut-off temporary files hold no readable
        // number.
        Assert.Equal(1, reopened.GetInt("generation"));
        Assert.False(File.Exists(stale));
        // A recent one may be another process's save in progress.
        Assert.True(File.Exists(fresh));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Two_stores_of_one_folder_keep_each_others_saves_and_their_own_deletes()
    {
        var a = new SettingsStore(folder);
        // Both stores open while the folder is empty, so each can learn of the other's values only
        // through a save.
        var b = new SettingsStore(folder);
        a.SetInt("a", 1);
        a.SetInt("shared", 1);
        Assert.True(a.Save());
        b.SetInt("b", 2);
        b.SetInt("shared", 2);
        // The file now holds a = 1, b = 2 and shared = 2: b's save adds its own changes to what a
        // wrote, and the later value of shared wins.
        Assert.True(b.Save());
        // b took in what a saved; a's next save keeps b's.
        Assert.Equal(1, b.GetInt("a"));
        a.DeleteKey("a");
        a.SetString("later", "x");
        Assert.True(a.Save());
        var read = new SettingsStore(folder);
        Assert.Equal(["b", "later", "shared"], read.Keys.Order());
        // A save writes only the changes made since the store's last one. The second save by a did
        // not touch shared, so the 2 from b stays.
        Assert.Equal(2, read.GetInt("shared"));
        // Deleting everything is this store's own change too.
        b.DeleteAll();
        Assert.True(b.Save());
        // The key later goes too, although a saved it after b's last save: deleting everything
        // applies to the file as it is when b saves.
        Assert.Empty(new SettingsStore(folder).Keys);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_save_that_cannot_write_reports_it_and_keeps_the_values()
    {
        var blocked = Path.Combine(folder, "blocked");
        // A file in the folder's place makes writing fail on any system, without changing
        // permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        var settings = new SettingsStore(blocked);
        settings.SetFloat("bgmVolume", 0.5f);

        // The failure is reported by the return value and a log entry, not by an exception, and
        // the values in memory stay.
        Assert.False(settings.Save());
        Assert.Equal(0.5f, settings.GetFloat("bgmVolume"));
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Settings: could not save", error.Message);
    }

    [Fact]
    public void Background_saves_merge_like_saves_and_a_delete_all_among_them_counts()
    {
        var other = new SettingsStore(folder);
        other.SetInt("other", 7);
        Assert.True(other.Save());
        var settings = new SettingsStore(folder);
        // Fifty saves are handed over in quick succession. The last value is 50 / 50 = 1, which is
        // what the file must end with.
        for (int i = 1; i <= 50; i++)
        {
            settings.SetFloat("bgmVolume", i / 50f);
            settings.SaveInBackground();
        }
        settings.SetInt("gone", 1);
        settings.SaveInBackground();
        // The delete must win whether or not the save that carried the key has already been
        // written.
        settings.DeleteKey("gone");
        settings.SaveInBackground();
        // Waits for the saves handed over so far; without it the new store could read the file too
        // early.
        settings.Flush();
        var read = new SettingsStore(folder);
        Assert.Equal(["bgmVolume", "other"], read.Keys.Order());
        Assert.Equal(1f, read.GetFloat("bgmVolume"));

        // A delete-all handed over, then a change: the file holds the change only, as a Save would have written.
        settings.DeleteAll();
        settings.SaveInBackground();
        settings.SetInt("after", 2);
        settings.SaveInBackground();
        settings.Flush();
        // The delete-all removes bgmVolume and also the key from the other store, and the change
        // handed over after it must not cancel it.
        Assert.Equal(["after"], new SettingsStore(folder).Keys);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_background_save_that_cannot_write_is_logged_and_its_changes_go_with_the_next_save()
    {
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var settings = new SettingsStore(blocked);
        settings.SetFloat("bgmVolume", 0.5f);
        settings.SaveInBackground();
        settings.Flush();
        Assert.Equal(0.5f, settings.GetFloat("bgmVolume"));
        // A background save has no result to return, so the log entry is how the failure shows.
        var error = Assert.Single(log.Entries);
        Assert.StartsWith("Settings: could not save", error.Message);

        // The folder can be made now: the next save writes what the failed one could not.
        File.Delete(blocked);
        // Nothing was set since the failure, so this save has only the change that is still
        // waiting to be written.
        Assert.True(settings.Save());
        Assert.Equal(0.5f, new SettingsStore(blocked).GetFloat("bgmVolume"));
    }

    [Fact]
    public void A_file_name_that_is_a_path_is_refused()
    {
        // A name with a path in it could place the file outside the folder, so the constructor
        // refuses it.
        Assert.Throws<ArgumentException>(() => new SettingsStore(folder, "../elsewhere.json"));
    }
}
