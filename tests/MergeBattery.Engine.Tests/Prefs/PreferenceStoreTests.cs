/*
 * Checks the preference stores: typed values, what reaches the disk and when, and what happens to
 * files that can't be read. The file tests work in a TempFolder of their own and open a second
 * PreferenceStore on the same folder to see what was really saved. StoreKinds runs the basic rules
 * against the file store and the memory store alike, so the two stay interchangeable. Damaged
 * files are written by hand before a store is opened, because opening is when a file is read, set
 * aside and reported.
 */
namespace MergeBattery.Engine.Tests.Prefs;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folders. The field
    /// hides the Path class inside this type, so calls to that class are written out in full.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mb-prefs-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File => System.IO.Path.Combine(Path, PreferenceStore.DefaultFileName);

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted to make comparisons with a
    /// fixed array dependable. Subfolders are not listed.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // An IOException during cleaning up is dropped, so a file still held open does not fail a
        // test whose checks have passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PreferenceStoreTests
{
    public static TheoryData<string> StoreKinds => new() { "file", "memory" };

    /// <summary>
    /// Any kind other than "file" gives the memory store, which leaves the folder unused. The
    /// errors go to a writer of their own to keep them out of the test output.
    /// </summary>
    static IPreferenceStore Make(string kind, TempFolder folder)
        => kind == "file" ? new PreferenceStore(folder.Path, errors: new StringWriter()) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void FreshStore_ReadsDefaults(string kind)
    {
        using var folder = new TempFolder();
        var store = Make(kind, folder);
        Assert.Equal(0, store.GetInt("MONEY_COUNT"));
        Assert.Equal(1, store.GetInt("CURRENT_DISPLAY_LEVEL", 1));
        Assert.Equal(1f, store.GetFloat("MUSIC_VOLUME", 1f));
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("MONEY_COUNT"));
    }

    /// <summary>
    /// A key holds one value of one type. Reading it as another type acts as if the key were
    /// missing and gives the caller's default, or zero when none is passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Values_KeepTheirType_AndReadsOfAnotherTypeGiveTheDefault(string kind)
    {
        using var folder = new TempFolder();
        var store = Make(kind, folder);
        store.SetInt("coins", 30);
        store.SetFloat("volume", 0.5f);
        store.SetString("who", "x");

        Assert.Equal(30, store.GetInt("coins"));
        Assert.Equal(-1f, store.GetFloat("coins", -1f));   // no conversion from an integer
        Assert.Equal(-1, store.GetInt("volume", -1));      // nor from a float
        Assert.Equal("d", store.GetString("coins", "d"));
        Assert.True(store.HasKey("volume"));

        store.SetFloat("coins", 2.5f); // a write of another type replaces the value and its type
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(2.5f, store.GetFloat("coins"));

        store.DeleteKey("who");
        Assert.False(store.HasKey("who"));
        Assert.Equal("gone", store.GetString("who", "gone"));
    }

    /// <summary>
    /// Uses values that a careless writer would lose: the largest int, a float with no exact binary
    /// form, and text with quotes, a backslash, a line break and a non-ASCII letter. JSON has no
    /// number for NaN or infinity, so those two need a form of their own in the file.
    /// </summary>
    [Fact]
    public void SavedValues_ComeBackTypedInANewStore()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetInt("MONEY_COUNT", -20);
        store.SetInt("big", int.MaxValue);
        store.SetFloat("MUSIC_VOLUME", 0.1f);
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.SetString("name", "Zoë \"the\" \\ bold\nsecond line");
        store.Save();

        var again = new PreferenceStore(folder.Path);

        Assert.Equal(-20, again.GetInt("MONEY_COUNT"));
        Assert.Equal(int.MaxValue, again.GetInt("big"));
        Assert.Equal(0.1f, again.GetFloat("MUSIC_VOLUME"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("far"));
        Assert.Equal("Zoë \"the\" \\ bold\nsecond line", again.GetString("name"));
        Assert.Equal(-1f, again.GetFloat("MONEY_COUNT", -1f));
        // Loading fills the store but must not count as a change, or the next Save would rewrite
        // the file for nothing.
        Assert.False(again.HasUnsavedChanges);
    }

    [Fact]
    public void WritesAreSeenAtOnce_ButReachTheFileOnlyOnSave()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetInt("CURRENT_LEVEL", 1);
        store.Save();

        store.SetInt("MONEY_COUNT", 50); // like a coin write: no flush
        Assert.Equal(50, store.GetInt("MONEY_COUNT"));
        // A second store reads only the disk, so it shows what would survive if the process ended
        // here.
        Assert.False(new PreferenceStore(folder.Path).HasKey("MONEY_COUNT"), "an unsaved write is not in the file");

        store.SetInt("CURRENT_LEVEL", 2);
        store.Save(); // the next flush carries the coins along

        var reread = new PreferenceStore(folder.Path);
        Assert.Equal(50, reread.GetInt("MONEY_COUNT"));
        Assert.Equal(2, reread.GetInt("CURRENT_LEVEL"));
    }

    [Fact]
    public void Save_WritesOnlyWhenSomethingChanged()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.Save();
        Assert.Empty(folder.Names()); // nothing to write yet

        store.SetInt("a", 1);
        store.Save();
        // With the file gone, its return is the sign that a Save really wrote something.
        File.Delete(folder.File);

        store.SetInt("a", 1); // the same value again is no change
        store.Save();
        Assert.False(File.Exists(folder.File));

        // Removing the last key leaves the store empty, yet it is still a change and has to be
        // written, or the old value would come back at the next start.
        store.DeleteKey("a");
        store.Save();
        Assert.True(File.Exists(folder.File));
    }

    /// <summary>
    /// The leftover temp file is cut off and holds 0.9 where the good file holds 0.75, so reading
    /// it by mistake would show as a wrong value or an error. It is cleared when the store opens,
    /// before any save.
    /// </summary>
    [Fact]
    public void Save_LeavesOnlyTheFile_AndALeftOverTempFileIsIgnoredAndCleared()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetFloat("SOUND_VOLUME", 0.25f);
        store.Save();
        store.SetFloat("SOUND_VOLUME", 0.75f);
        store.Save();
        Assert.Equal(new[] { "prefs.json" }, folder.Names());

        // A crash between writing the temp file and renaming it leaves the last good file in place.
        File.WriteAllText(folder.File + ".tmp", "{ \"float\": { \"SOUND_VOLUME\": 0.9");
        var errors = new StringWriter();
        var after = new PreferenceStore(folder.Path, errors: errors);

        Assert.Equal(0.75f, after.GetFloat("SOUND_VOLUME"));
        Assert.Equal(new[] { "prefs.json" }, folder.Names());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The three leading bytes are the UTF-8 mark and not part of the JSON. They must be skipped
    /// quietly: no error line, and the file stays under its own name.
    /// </summary>
    [Fact]
    public void AFileStartingWithAByteOrderMark_IsReadLikeAnyOther()
    {
        using var folder = new TempFolder();
        // As an editor that marks its UTF-8 saves it.
        File.WriteAllBytes(folder.File, [0xef, 0xbb, 0xbf, .. "{ \"int\": { \"MONEY_COUNT\": 120 }, \"string\": { \"name\": \"Zoë\" } }"u8]);
        var errors = new StringWriter();

        var store = new PreferenceStore(folder.Path, errors: errors);

        Assert.Equal(120, store.GetInt("MONEY_COUNT"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Equal("", errors.ToString());
        Assert.Equal(new[] { "prefs.json" }, folder.Names());
    }

    /// <summary>
    /// The file is accepted or refused as a whole. The rows cover broken JSON, a root or section of
    /// the wrong shape, and values that don't fit their section: 1.5 is no integer and 99999999999
    /// is beyond int.MaxValue, 2147483647. The last row holds two valid values, but a key may have
    /// only one type.
    /// </summary>
    [Theory]
    [InlineData("{ \"int\": { \"MONEY_COUNT\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"int\": { \"MONEY_COUNT\": 1.5 } }")]
    [InlineData("{ \"int\": { \"MONEY_COUNT\": 99999999999 } }")]
    [InlineData("{ \"int\": [] }")]
    [InlineData("{ \"float\": { \"MUSIC_VOLUME\": \"loud\" } }")]
    [InlineData("{ \"int\": { \"A\": 1 }, \"float\": { \"A\": 1 } }")]
    public void UnreadableFile_IsReadAsDefaults_KeptAside_AndReportedOnOneLine(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File, content);
        var errors = new StringWriter();

        var store = new PreferenceStore(folder.Path, errors: errors);

        Assert.Equal(0, store.GetInt("MONEY_COUNT"));
        Assert.Equal(1f, store.GetFloat("MUSIC_VOLUME", 1f));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("prefs.json", lines[0]);
        var names = folder.Names();
        // A single name means the file was moved and not copied: prefs.json itself is gone, and
        // the user's data survives under the new name.
        var aside = Assert.Single(names);
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder.Path, aside)));

        // A store that began with a corrupt file is still usable, and its next save makes a fresh
        // prefs.json.
        store.SetInt("MONEY_COUNT", 5);
        store.Save();
        Assert.Equal(5, new PreferenceStore(folder.Path).GetInt("MONEY_COUNT"));
    }

    // Bytes, not text: these are files no text writer would produce.
    public static TheoryData<string, byte[]> BadText => new()
    {
        { "invalid UTF-8 in a text", [.. "{ \"string\": { \"name\": \""u8, 0xff, 0xfe, .. "\" } }"u8] },
        { "invalid UTF-8 in a key", [.. "{ \"int\": { \""u8, 0xc3, 0x28, .. "\": 1 } }"u8] },
        { "lone surrogate in a text", "{ \"string\": { \"name\": \"\\ud800\" } }"u8.ToArray() },
        { "lone surrogate in a key", "{ \"int\": { \"\\udc00x\": 1 } }"u8.ToArray() },
        { "a byte-order mark alone", [0xef, 0xbb, 0xbf] },
        { "two byte-order marks", [0xef, 0xbb, 0xbf, 0xef, 0xbb, 0xbf, .. "{ }"u8] },
        { "more than the limit", [.. "{ \"string\": { \"name\": \""u8, .. Enumerable.Repeat((byte)'a', (int)PreferenceStore.MaxFileBytes), .. "\" } }"u8] },
    };

    /// <summary>
    /// One byte-order mark is allowed, so the rows with marks fail for having nothing after it or a
    /// second one. The filler in the oversized row is already MaxFileBytes long, and the JSON
    /// around it takes the file past the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadText))]
    public void FileWithBadText_OrTooLarge_IsSetAsideLikeAnyCorruptFile(string what, byte[] bytes)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File, bytes);
        var errors = new StringWriter();

        var store = new PreferenceStore(folder.Path, errors: errors);

        Assert.Equal("", store.GetString("name"));
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var aside = Assert.Single(folder.Names());
        Assert.True(aside.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal), what);
        // Compared as bytes, because decoding would replace the invalid sequences and hide a
        // difference.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, aside)));
    }

    /// <summary>
    /// The constructor runs on a thread of its own, since a blocked open would hold up the test
    /// itself. WaitAsync then turns a hang into a TimeoutException after ten seconds.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task SpecialFile_IsNeverOpened_ButReportedAndSetAside(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        if (kind == "fifo") Assert.Equal(0, Fifo.Make(folder.File));
        else File.CreateSymbolicLink(folder.File, kind);
        var errors = new StringWriter();

        // Opening a FIFO blocks until a writer comes, and /dev/zero never ends: either would hang here.
        var store = await Task.Factory.StartNew(() => new PreferenceStore(folder.Path, errors: errors), TaskCreationOptions.LongRunning)
            .WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, store.GetInt("MONEY_COUNT"));
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not a regular file", line);
        // The pipe or link itself is renamed, which works without opening it or following the
        // link.
        Assert.StartsWith("prefs.json.corrupt-", Assert.Single(Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName))!);
    }

    /// <summary>
    /// A rename is only sure to survive a power cut once the folder holding the entry is synced, so
    /// the order is write, rename, sync. The first save also creates the data folder, whose own
    /// entry lives in the parent, and that is why the parent is synced once too.
    /// </summary>
    [Fact]
    public void ASave_SyncsTheFolderOnceTheNewFileIsInPlace_AndTheFoldersParentOnTheFirstSaveOfARun()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var store = new PreferenceStore(data);
        // What each sync would make last: the folder, and what its entries then lead to.
        var synced = new List<(string folder, string? saved, bool tempLeft)>();
        // Stands in for the real sync and notes what is on disk at that moment; returning true
        // reports success to the store.
        store.SyncFolder = f =>
        {
            synced.Add((f, File.Exists(store.FilePath) ? File.ReadAllText(store.FilePath) : null, File.Exists(store.FilePath + ".tmp")));
            return true;
        };

        store.SetInt("MONEY_COUNT", 5);
        store.Save();
        store.SetInt("MONEY_COUNT", 6);
        store.Save();
        store.Save(); // nothing changed: nothing written, nothing synced

        // The first two entries belong to the first save and the third to the second save. The
        // save without changes adds none.
        Assert.Equal(new[] { data, folder.Path, data }, synced.Select(s => s.folder));
        Assert.All(synced, s => Assert.False(s.tempLeft, "synced before the rename"));
        Assert.Contains("5", synced[0].saved);
        Assert.Contains("6", synced[2].saved);
    }

    /// <summary>
    /// A plain file sits where the folder should be, so the folder can't be made and the save
    /// fails. Save reports this in the error writer instead of throwing, and the values stay marked
    /// as unsaved.
    /// </summary>
    [Fact]
    public void FailedSave_ReportsOneLine_AndRetriesOnTheNextSave()
    {
        using var folder = new TempFolder();
        var blocked = Path.Combine(folder.Path, "data");
        File.WriteAllText(blocked, "a file where the folder should be");
        var errors = new StringWriter();
        var store = new PreferenceStore(blocked, errors: errors);
        store.SetInt("MONEY_COUNT", 7);

        store.Save();

        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(store.HasUnsavedChanges);
        File.Delete(blocked);
        // No value is set again before this call, so the write happens only because the failed
        // save kept its changes pending.
        store.Save();
        Assert.Equal(7, new PreferenceStore(blocked).GetInt("MONEY_COUNT"));
    }

    /// <summary>
    /// A normal open would clear the temp file and move the corrupt one aside. The read-only copy
    /// must do neither and still give the same values or defaults.
    /// </summary>
    [Theory]
    [InlineData("a good file", "{ \"int\": { \"CURRENT_LEVEL\": 4 }, \"float\": { \"MUSIC_VOLUME\": 0.25 } }", false, 0.25f)]
    [InlineData("a good file and a crash's temp file", "{ \"float\": { \"MUSIC_VOLUME\": 0.5 } }", true, 0.5f)]
    [InlineData("a corrupt file", "{ \"float\": { \"MUSIC_VOLUME\": 0.5", false, 1f)]
    [InlineData("no file", null, false, 1f)]
    public void ReadOnlyCopy_ReadsTheFile_LeavesTheFolderAsItWas_AndCannotBeSaved(string what, string? content, bool leftTemp, float music)
    {
        using var folder = new TempFolder();
        if (content is not null) File.WriteAllText(folder.File, content);
        if (leftTemp) File.WriteAllText(folder.File + ".tmp", "{");
        // ToArray reads names and contents now; a lazy query would run only at the comparison and
        // find the folder equal to itself.
        var before = folder.Names().Select(n => (n, File.ReadAllText(Path.Combine(folder.Path, n)))).ToArray();

        var copy = PreferenceStore.ReadOnly(folder.Path);

        Assert.Equal(music, copy.GetFloat("MUSIC_VOLUME", 1f));
        // Values can still be set in memory. Only Save refuses, and it throws instead of skipping
        // the write silently.
        copy.SetFloat("MUSIC_VOLUME", 0f);
        Assert.Throws<InvalidOperationException>(copy.Save);
        Assert.True(before.SequenceEqual(folder.Names().Select(n => (n, File.ReadAllText(Path.Combine(folder.Path, n))))), what);
    }

    /// <summary>
    /// Reload plays the part of a restart: the 90 set after the last save is lost and the saved 40
    /// comes back. Save is called three times but SaveCount is 2, because a save without changes is
    /// not counted.
    /// </summary>
    [Fact]
    public void MemoryStore_ReloadSeesOnlyWhatWasSaved()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("CURRENT_LEVEL", 3);
        store.Save();
        store.SetInt("MONEY_COUNT", 40);
        store.Save();
        store.Save();
        store.SetInt("MONEY_COUNT", 90);

        var restarted = store.Reload();

        Assert.Equal(3, restarted.GetInt("CURRENT_LEVEL"));
        Assert.Equal(40, restarted.GetInt("MONEY_COUNT"));
        Assert.Equal(2, store.SaveCount);
    }

    /// <summary>
    /// On Unix XDG_DATA_HOME counts only when it is an absolute path; a relative or missing one
    /// falls back to .local/share under the home folder. The MacOS row sets it as well, to show
    /// that it is ignored there.
    /// </summary>
    [Theory]
    [InlineData("Unix", "/data/xdg", "/data/xdg/MergeBattery")]
    [InlineData("Unix", "relative/xdg", "/home/p/.local/share/MergeBattery")]
    [InlineData("Unix", null, "/home/p/.local/share/MergeBattery")]
    [InlineData("MacOS", "/data/xdg", "/home/p/Library/Application Support/MergeBattery")]
    [InlineData("Windows", null, "/appdata/MergeBattery")]
    public void UserDataFolder_FollowsEachSystemsConvention(string os, string? xdg, string expected)
    {
        // The environment and the home folder are passed in, so each system's rule can be checked
        // on any machine without touching real variables.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => "/appdata", _ => null };
        var folder = PreferenceStore.UserDataFolder(Enum.Parse<PreferenceStore.DataFolderOs>(os), Env, "/home/p", "MergeBattery");
        // Path joining uses the separator of the machine running the test, so backslashes are
        // evened out before comparing.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}

static class Fifo
{
    /// <summary>Makes a named pipe with the system's own tool; its exit code.</summary>
    internal static int Make(string path)
    {
        // The path goes in as a separate argument, so spaces in it need no quoting. ExitCode may
        // be read only after the process has ended, hence the wait.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode;
    }
}
