/*
 * Checks that the preference store brings values back from its file, survives a failed
 * replacement, sets unreadable files aside and keeps its files private to the owner. Each test
 * works in a temporary folder of its own, which Dispose removes. The usual path is to set values,
 * call Save and then Flush, and open a second store on the same folder to see what reached the
 * disk. The BeforeReplace hook lets a test step in after the temporary file is written and before
 * it takes the place of the real one.
 */
using System.Text.Json.Nodes;
using Vantora.Engine.Storage;

namespace Vantora.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID keeps cases from seeing one
    /// another's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "vantora-prefs-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, which is an IOException
        // and so is passed over here as well.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_by_type_through_the_file()
    {
        using (var store = new PreferenceStore(_folder))
        {
            store.SetString("token", "abc");
            store.SetInt("myversion", 16);
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.Save();
            store.Flush();
        }
        // A second store has none of the first one's memory, so what it returns must have come
        // from the file.
        using var again = new PreferenceStore(_folder);
        Assert.Equal("abc", again.GetString("token"));
        Assert.Equal(16, again.GetInt("myversion"));
        Assert.Equal("", again.GetString("myversion")); // an integer is not a string
        // Asking for the wrong type gives the default value and does not throw.
        Assert.Equal(0, again.GetInt("token"));
        Assert.False(again.HasKey("gone"));
        again.DeleteAll();
        Assert.Empty(again.Keys);
    }

    [Fact]
    public void Dying_between_write_and_rename_leaves_the_old_file_whole()
    {
        using (var store = new PreferenceStore(_folder))
        {
            store.SetString("id", "old");
            store.Save();
            store.Flush();
        }
        using (var store = new PreferenceStore(_folder))
        {
            // Throwing here stops the save with the temporary file complete and the real file
            // untouched. The exception does not come out of Save or Flush, or the test would end
            // here.
            store.BeforeReplace = _ => throw new IOException("process killed here");
            store.SetString("id", "new");
            store.Save();
            store.Flush();
            Assert.True(File.Exists(store.Path + ".tmp"));
            Assert.Equal("new", JsonNode.Parse(File.ReadAllText(store.Path + ".tmp"))!["id"]!.GetValue<string>());
        }
        using (var store = new PreferenceStore(_folder))
        {
            // The store reads the real file and takes nothing from the leftover temporary one. The
            // next good save then has to cope with that leftover, and it is gone afterwards.
            Assert.Equal("old", store.GetString("id"));
            store.SetString("id", "new");
            store.Save();
            store.Flush();
        }
        using var last = new PreferenceStore(_folder);
        Assert.Equal("new", last.GetString("id"));
        Assert.False(File.Exists(last.Path + ".tmp"));
    }

    [Fact]
    public void Temporary_file_is_owner_only_from_creation()
    {
        if (OperatingSystem.IsWindows()) return;
        // Starts as null so that the final comparison fails if the hook is not called.
        UnixFileMode? seen = null;
        using var store = new PreferenceStore(_folder);
        // The mode is read before the replacement, so it is that of the temporary file itself and
        // not one set later on the final file.
        store.BeforeReplace = temp => seen = File.GetUnixFileMode(temp);
        store.SetString("token", "secret");
        store.Save();
        store.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, seen);
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, valid JSON whose root is not an object, and a file
    /// with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void Corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), content);
        using var store = new PreferenceStore(_folder);
        Assert.Empty(store.Keys);
        var aside = Directory.GetFiles(_folder, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The bytes are kept as they were, so the content can still be looked at or rescued by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    const UnixFileMode Open755 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Open644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_folder_and_a_set_aside_file_are_owner_only(bool corruptFileInOpenFolder)
    {
        if (corruptFileInOpenFolder)
        {
            // As another program, or an older build, would leave them: readable by everyone, the token inside.
            Directory.CreateDirectory(_folder);
            // The mode is set explicitly because the one given at creation depends on the umask of
            // the process.
            File.SetUnixFileMode(_folder, Open755);
            var path = Path.Combine(_folder, PreferenceStore.FileName);
            // The JSON breaks off in the middle, which makes the store treat the file as corrupt
            // and set it aside.
            File.WriteAllText(path, """{"token":"sess-1234567","id":""");
            File.SetUnixFileMode(path, Open644);
        }

        using var store = new PreferenceStore(_folder);

        // Holds in both cases: a folder the store creates itself, and an open one it finds and has
        // to tighten.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        var aside = Directory.GetFiles(_folder, PreferenceStore.FileName + ".corrupt-*");
        // The count comes first because Assert.All passes on an empty list.
        Assert.Equal(corruptFileInOpenFolder ? 1 : 0, aside.Length);
        Assert.All(aside, a => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(a)));
    }

    [Fact]
    public void Many_saves_coalesce_and_the_last_content_wins()
    {
        using (var store = new PreferenceStore(_folder))
        {
            for (var i = 0; i < 500; i++)
            {
                store.SetInt("round", i);
                store.Save();
            }
            // One Flush after 500 saves. The check is that no earlier snapshot ends up in the file
            // after the last one, 499.
            store.Flush();
        }
        using var again = new PreferenceStore(_folder);
        Assert.Equal(499, again.GetInt("round"));
    }

    [Fact]
    public void Values_of_foreign_types_in_the_file_are_ignored()
    {
        Directory.CreateDirectory(_folder);
        // An object is neither string nor integer, and 1e40 is far beyond the range of an int, so
        // both keys are dropped while their neighbours load.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), """{"id":"7","n":3,"obj":{"a":1},"big":1e40}""");
        using var store = new PreferenceStore(_folder);
        Assert.Equal(new[] { "id", "n" }, store.Keys.OrderBy(k => k));
    }
}
