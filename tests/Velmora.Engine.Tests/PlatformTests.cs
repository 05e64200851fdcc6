/*
 * Checks the preference store, the phrase table, the review flow and browser launch, the data
 * folder, file locks and the log against real files in temporary folders. A typical test puts
 * content on disk, starts Log.Capture, runs the code and then compares the captured lines with
 * what is left in the folder. The capture has to start before the call under test, since loading a
 * store already logs its faults. Process launch, log output, version and data folder are static
 * state, so tests that change them save the old value first and restore it in a finally block.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Engine;
using Velmora.Testing;

namespace Velmora.Engine.Tests;

/// <summary>
/// Gives a test a folder with a unique name, so tests running side by side do not meet each other's
/// files, and deletes it with its contents on Dispose.
/// </summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("velmora-engine-").FullName;
    /// <summary>
    /// Only joins the names and creates nothing. Inside this class the name hides System.IO.File,
    /// so file calls added here would need the full name.
    /// </summary>
    public string File(string name) => Path.Combine(path, name);
    /// <summary>
    /// Lists the top level only and leaves folders out. The ordinal sort gives a fixed order, so
    /// tests can compare the result with a literal array.
    /// </summary>
    public string[] Files() => Directory.GetFiles(path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    /// <summary>
    /// A folder that cannot be removed because of an IOException is left behind, so that cleaning
    /// up does not fail a test that passed; other exceptions still get through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
}

public class PreferenceStoreTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Built from the store's own file name, so content a test writes here is what a store opened
    /// on the folder will load.
    /// </summary>
    string PrefsFile => _dir.File(PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var s = new PreferenceStore(_dir.path);
        // The default is returned but not stored, which the HasKey check after it confirms.
        Assert.Equal(1, s.GetInt("soundOn", 1));
        Assert.False(s.HasKey("soundOn"));
        s.SetInt("soundOn", 0);
        s.SetString("lastLaunchedVersion", "1.2.3 \"quoted\" ünï");
        s.SetInt("FirstLaunch", 1);
        // Set and deleted before any save, so the key must not reach the file at all.
        s.DeleteKey("FirstLaunch");
        Assert.True(s.Save());
        Assert.Equal([PreferenceStore.FileName], _dir.Files()); // no temporary file is left

        // A second store has only the file to go by, so the values below have made the trip
        // through the disk, quotes and accented letters included.
        var again = new PreferenceStore(_dir.path);
        Assert.Equal(0, again.GetInt("soundOn", 1));
        Assert.Equal("1.2.3 \"quoted\" ünï", again.GetString("lastLaunchedVersion"));
        Assert.False(again.HasKey("FirstLaunch"));
        Assert.Equal(7, again.GetInt("lastLaunchedVersion", 7)); // a text is not an integer
    }

    [Fact]
    public void DeleteAll_empties_the_store_on_disk_too()
    {
        var s = new PreferenceStore(_dir.path);
        s.SetInt("a", 1);
        // Puts the key on disk first; without this save the final check would pass even if
        // DeleteAll never reached the file.
        s.Save();
        s.DeleteAll();
        s.Save();
        Assert.False(new PreferenceStore(_dir.path).HasKey("a"));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_file_and_a_stray_temporary_file_that_is_ignored()
    {
        var s = new PreferenceStore(_dir.path);
        s.SetInt("musicOn", 1);
        s.Save();
        // the crash: half-written temporary files, never moved into place, one of them long ago
        var recent = PrefsFile + ".4b1d" + AtomicFile.TempSuffix;
        var old = PrefsFile + ".9f3c" + AtomicFile.TempSuffix;
        File.WriteAllText(recent, "{\"musicOn\": 0, \"fasterA");
        File.WriteAllText(old, "{\"musicOn\": 0, \"fasterA");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));
        // Started before the store is built, because a stray file taken for a broken one would be
        // reported during loading.
        using var cap = Log.Capture();
        var after = new PreferenceStore(_dir.path);
        // The half-written files say 0 and the finished one says 1, so the answer tells which of
        // them was read.
        Assert.Equal(1, after.GetInt("musicOn"));
        Assert.Empty(cap.errors);
        after.SetInt("musicOn", 0);
        after.Save();
        // The default of 1 differs from the saved 0, so a lost key cannot pass for a saved one.
        Assert.Equal(0, new PreferenceStore(_dir.path).GetInt("musicOn", 1));
        // the old leftover goes; the recent one may belong to a write of another copy still going on
        Assert.Equal([PreferenceStore.FileName, Path.GetFileName(recent)], _dir.Files());
    }

    [Theory]
    [InlineData("{\"soundOn\": 1, \"musi")]      // truncated
    [InlineData("")]                              // empty
    [InlineData("[1, 2]")]                        // not an object
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"a\": 1} trailing")]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_is_used(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();
        var s = new PreferenceStore(_dir.path);
        Assert.False(s.HasKey("soundOn"));
        // Single fails on no match as well as on several, so exactly one copy was set aside.
        var aside = _dir.Files().Single(f => f.StartsWith(PreferenceStore.FileName + ".broken-"));
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));
        var error = Assert.Single(cap.errors);
        Assert.Contains(aside, error);
        Assert.DoesNotContain('\n', error);

        // The store has to stay usable after the failed load, and saving it must not touch the
        // copy kept aside.
        s.SetInt("soundOn", 0);
        s.Save();
        Assert.Equal(0, new PreferenceStore(_dir.path).GetInt("soundOn", 1));
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));
    }

    /// <summary>
    /// The endings of the expected log lines, shared by the rows below. The whole line is compared,
    /// so a change of wording in the store has to be repeated here.
    /// </summary>
    const string NotKept = "is not a whole number or a text";
    const string OutOfRange = "out of the range of whole numbers kept (-2147483648 to 2147483647)";

    /// <summary>
    /// The bad key stands first in some rows and last in others, so loading must both carry on past
    /// it and keep what came before. 1e3 is refused for its notation although it equals 1000, and
    /// -2147483649 is one below the smallest int.
    /// </summary>
    [Theory]
    [InlineData("{\"soundOn\": {\"x\": 1}, \"FirstLaunch\": 1}", NotKept)]     // neither number nor text
    [InlineData("{\"FirstLaunch\": 1, \"soundOn\": 1.5}", NotKept)]            // not a whole number
    [InlineData("{\"FirstLaunch\": 1, \"soundOn\": 1e3}", NotKept)]
    [InlineData("{\"soundOn\": 99999999999, \"FirstLaunch\": 1}", "holds 99999999999, " + OutOfRange)] // past the integers
    [InlineData("{\"soundOn\": -2147483649, \"FirstLaunch\": 1}", "holds -2147483649, " + OutOfRange)]
    [InlineData("{\"soundOn\": true, \"FirstLaunch\": 1}", NotKept)]
    [InlineData("{\"soundOn\": null, \"FirstLaunch\": 1}", NotKept)]
    [InlineData("{\"soundOn\": [0], \"FirstLaunch\": 1}", NotKept)]
    public void A_value_of_the_wrong_kind_costs_that_key_alone(string content, string why)
    {
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();
        var s = new PreferenceStore(_dir.path);
        Assert.False(s.HasKey("soundOn"));
        Assert.Equal(1, s.GetInt("FirstLaunch"));
        Assert.Equal($"{PrefsFile}: 'soundOn' {why}; it is left out", Assert.Single(cap.errors));
        // One bad value does not make the whole file broken: it stays in place and no copy is set
        // aside.
        Assert.Equal([PreferenceStore.FileName], _dir.Files());
    }

    [Theory]
    // the file, the values then read of "soundOn" (null: absent), and what the one line says of it
    [InlineData("{\"FirstLaunch\": 0, \"soundOn\": 0, \"soundOn\": 1, \"TutorialDrag\": 1}", 1, "is given more than once; the last one counts")]
    [InlineData("{\"soundOn\": 0, \"FirstLaunch\": 0, \"soundOn\": 0, \"soundOn\": 1, \"TutorialDrag\": 1}", 1, "is given more than once; the last one counts")]
    [InlineData("{\"soundOn\": \"on\", \"FirstLaunch\": 0, \"TutorialDrag\": 1, \"soundOn\": 0}", 0, "is given more than once; the last one counts")]
    public void A_key_given_twice_keeps_its_last_value_and_every_other_key(string content, int soundOn, string said)
    {
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();
        var s = new PreferenceStore(_dir.path);
        // The defaults here are chosen to differ from the expected values, so a key that went
        // missing would show: -1 against 1 or 0, then 1 against 0, then 0 against 1.
        Assert.Equal(soundOn, s.GetInt("soundOn", -1));
        Assert.Equal(0, s.GetInt("FirstLaunch", 1));
        Assert.Equal(1, s.GetInt("TutorialDrag"));
        Assert.Equal($"{PrefsFile}: 'soundOn' {said}", Assert.Single(cap.errors));
        // nothing is set aside, and the next save writes each key once
        Assert.Equal([PreferenceStore.FileName], _dir.Files());
        s.SetInt("x", 1);
        s.Save();
        // Splitting at a text that occurs n times gives n + 1 pieces, so the length less one is
        // the number of times the key was written.
        Assert.Equal(1, File.ReadAllText(PrefsFile).Split("\"soundOn\"").Length - 1);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("socket")]
    public void What_stands_in_place_of_the_file_is_kept_aside_unread(string kind)
    {
        // Held until the test ends, so the pipe, device or socket is still in place while the
        // store loads.
        using var keep = OddFiles.Make(kind, PrefsFile);
        using var cap = Log.Capture();
        var s = OddFiles.Within(() => new PreferenceStore(_dir.path), PrefsFile);
        var error = Assert.Single(cap.errors);
        Assert.StartsWith($"{PrefsFile} cannot be read (", error);
        Assert.Contains("kept as", error);
        // Checked without following links, so even a link left at the path would count as
        // something still there.
        Assert.Equal(FileKind.None, PlainFile.KindOf(PrefsFile, followLinks: false));
        s.SetInt("soundOn", 0);
        // With the path free again, saving goes through as it would in an empty folder.
        Assert.True(s.Save());
        Assert.Equal(0, new PreferenceStore(_dir.path).GetInt("soundOn", 1));
    }

    [Fact]
    public void A_file_that_may_not_be_opened_is_left_alone_and_not_saved_over()
    {
        // Leaves a link at the path that leads to a file which may not be read, as the check of
        // the link target below shows.
        OddFiles.UnreadableAt(PrefsFile);
        using var cap = Log.Capture();
        var s = new PreferenceStore(_dir.path);
        Assert.Contains("left as it is", Assert.Single(cap.errors));
        s.SetInt("soundOn", 0);
        // Saving is refused because the file was never read, and writing would replace preferences
        // nobody has seen.
        Assert.False(s.Save());
        Assert.False(s.Save());
        // One line comes from loading and one from the first refused save; the second refusal
        // repeats the same fault and adds nothing.
        Assert.Equal(2, cap.errors.Count());
        Assert.EndsWith("; it is not saved over", cap.errors.Last());
        // The link itself is untouched: it was neither replaced by a new file nor moved aside.
        Assert.Equal(OddFiles.Unreadable, new FileInfo(PrefsFile).LinkTarget);
        Assert.Equal([PreferenceStore.FileName], _dir.Files());
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(PrefsFile, "{bad one");
        using var cap = Log.Capture();
        _ = new PreferenceStore(_dir.path);
        File.WriteAllText(PrefsFile, "{bad two");
        // The second store is built right after the first, so both copies may ask for the same
        // time-stamped name and the later one then has to take another.
        _ = new PreferenceStore(_dir.path);
        var kept = _dir.Files().Where(f => f.Contains(".broken-")).Select(f => File.ReadAllText(_dir.File(f))).Order().ToArray();
        Assert.Equal(["{bad one", "{bad two"], kept);
    }

    [Fact]
    public void A_file_far_beyond_any_real_size_is_kept_aside_unread()
    {
        // The filler alone is as long as the limit, and the seven characters before it and two
        // after it take the file nine bytes past. It is valid JSON, so only the size can be the
        // cause.
        File.WriteAllText(PrefsFile, "{\"a\": \"" + new string('x', (int)PreferenceStore.MaxFileBytes) + "\"}");
        using var cap = Log.Capture();
        var s = new PreferenceStore(_dir.path);
        Assert.False(s.HasKey("a"));
        Assert.Contains("far more than any preferences file", Assert.Single(cap.errors));
        Assert.Single(_dir.Files(), f => f.StartsWith(PreferenceStore.FileName + ".broken-"));
        Assert.False(File.Exists(PrefsFile));
    }

    [Fact]
    public void The_engine_writes_changed_preferences_at_the_end_of_the_frame()
    {
        // The frame saves the store it is given at the end of a step, but only if a value has
        // changed since the last write.
        var frame = new Frame(makeCurrent: false) { prefs = new PreferenceStore(_dir.path) };
        frame.Step(0.016f);
        Assert.False(File.Exists(PrefsFile)); // nothing changed, nothing written
        frame.prefs.SetInt("soundOn", 0);
        frame.Step(0.016f);
        Assert.Equal(0, new PreferenceStore(_dir.path).GetInt("soundOn", 1));
        // The save clears the mark, so later frames without a change have nothing to write.
        Assert.False(frame.prefs.isDirty);
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_tried_again_after_the_next_change()
    {
        var frame = new Frame(makeCurrent: false) { prefs = new PreferenceStore(_dir.path) };
        // Made after the store was built, so loading saw an empty folder and only the saves run
        // into the obstacle.
        Directory.CreateDirectory(PrefsFile); // a folder where the file should go: the move fails
        using var cap = Log.Capture();
        frame.prefs.SetInt("x", 1);
        // Five frames pass after a single change, and one log line shows that the fault is not
        // reported on each of them.
        for (var i = 0; i < 5; i++) frame.Step(0.016f);
        Assert.Single(cap.errors);
        // tried again after the next change and at exit, but the same fault is not logged again
        frame.prefs.SetInt("x", 2);
        frame.Step(0.016f);
        // An explicit save still tries and reports failure through its result, even though the log
        // stays quiet about a known fault.
        Assert.False(frame.prefs.Save());
        Assert.Single(cap.errors);
        Directory.Delete(PrefsFile);
        frame.prefs.SetInt("x", 3);
        // With the obstacle gone this write succeeds, which also makes the store forget the fault
        // it had logged.
        frame.Step(0.016f);
        Assert.Equal(3, new PreferenceStore(_dir.path).GetInt("x"));
        // a fault after a write that went through is news again
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        frame.prefs.SetInt("x", 4);
        frame.Step(0.016f);
        Assert.Equal(2, cap.errors.Count());
    }

    [Fact]
    public void Writers_of_one_file_never_share_a_temporary_file()
    {
        // another copy of the game, in the middle of its own write of the same file
        using var other = new FileStream(PrefsFile + AtomicFile.TempSuffix, FileMode.Create, FileAccess.Write, FileShare.None);
        // Each writer has a text of its own, so a mixture of two writes would match none of them.
        var texts = Enumerable.Range(0, 8).Select(i => $"{{\"writer\": {i}}}").ToArray();
        // Eight writers save 20 times each, 160 overlapping writes of one path; a shared temporary
        // name would make them collide, and any exception in the loop fails the test.
        Parallel.For(0, texts.Length, i =>
        {
            for (var n = 0; n < 20; n++) AtomicFile.WriteAllText(PrefsFile, texts[i]);
        });
        // Which writer comes last is not fixed, so any of the texts will do as long as it is
        // whole.
        Assert.Contains(File.ReadAllText(PrefsFile), texts);
        // The temporary file the other copy holds open is still there, and the writers' own are
        // gone.
        Assert.Equal([PreferenceStore.FileName, PreferenceStore.FileName + AtomicFile.TempSuffix], _dir.Files());
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_keeps_the_values()
    {
        var s = new PreferenceStore(_dir.path);
        s.SetInt("x", 3);
        Directory.CreateDirectory(PrefsFile); // a folder where the file should go: the move fails
        using var cap = Log.Capture();
        Assert.False(s.Save());
        Assert.Single(cap.errors);
        // A failed save loses nothing: the value stays in memory and the store stays marked as
        // changed, so a later save can still write it.
        Assert.Equal(3, s.GetInt("x"));
        Assert.True(s.isDirty);
    }
}

public class PreferenceStoreFaultTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    string PrefsFile => _dir.File(PreferenceStore.FileName);

    [Theory]
    // a file that is no preferences file: the one line says where, what is wrong (no parser positions) and what follows
    [InlineData("[1, 2]", "(the top level is not an object)")]
    [InlineData("{\"a\": 1", "(")]
    public void A_broken_file_is_one_line_naming_the_file_and_the_fault(string content, string fault)
    {
        // The second row expects no more than the opening bracket, because the rest of that reason
        // is the parser's wording.
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();
        _ = new PreferenceStore(_dir.path);
        var error = Assert.Single(cap.errors);
        Assert.StartsWith($"{PrefsFile} is not a valid preferences file {fault}", error);
        // The parser's own account of line and byte positions must be cut from the message before
        // it is logged.
        Assert.DoesNotContain("LineNumber", error);
        Assert.EndsWith("; starting with fresh preferences", error);
    }

    [Theory]
    // a clear-screen and a window-title sequence in a key, raw C1 control bytes in a value: each told escaped
    [InlineData("{\"\\u001b[2J\\u001b]0;owned\\u0007\": 1.5}", "'\\u001B[2J\\u001B]0;owned\\u0007' is not a whole number or a text")]
    [InlineData("{\"\\u001b[2J\": 1, \"\\u001b[2J\": 2}", "'\\u001B[2J' is given more than once")]
    [InlineData("{\"a\u009b2J\": true}", "'a\\u009B2J' is not a whole number or a text")]
    public void What_the_file_holds_is_told_with_its_control_characters_escaped(string content, string said)
    {
        // In the first two rows the file holds JSON escapes that turn into control characters when
        // parsed; in the third the raw character stands in the key itself. All of them have to
        // come out of the log as visible text.
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();
        _ = new PreferenceStore(_dir.path);
        var error = Assert.Single(cap.errors);
        Assert.Contains(said, error);
        // This overload takes the string as a sequence of characters and fails if any of them is a
        // control character, a line break included.
        Assert.DoesNotContain(error, char.IsControl);
    }

    [Theory]
    // how the system tells a write that fails in the temporary file: a full disk, a read-only one, a refusal
    [InlineData("full")]
    [InlineData("read-only")]
    [InlineData("refused")]
    public void A_write_that_fails_names_the_preferences_file_not_its_temporary_file(string fault)
    {
        var s = new PreferenceStore(_dir.path);
        s.SetInt("x", 1);
        using var cap = Log.Capture();
        // The failing disk covers the save alone and is lifted before the checks read the folder.
        using (FailingDisk.Writes(fault)) Assert.False(s.Save());
        var error = Assert.Single(cap.errors);
        Assert.StartsWith($"{PrefsFile} could not be written: ", error);
        // The write fails on the temporary file, so the quoted path in the fault must have been
        // changed to that of the preferences file, the one a player can recognise.
        Assert.Contains($"'{PrefsFile}'", error);
        Assert.DoesNotContain(AtomicFile.TempSuffix, error);
        // Neither a half-written temporary file nor a preferences file remains after the failure.
        Assert.Empty(_dir.Files());
    }

    [Fact]
    public void A_broken_file_that_cannot_be_moved_aside_is_told_without_a_place_it_was_kept()
    {
        File.WriteAllText(PrefsFile, "{bad");
        var move = AtomicFile.move;
        // Replaces the move for the whole process, so loading finds the broken file but cannot set
        // it aside.
        AtomicFile.move = (_, _) => throw new IOException("Read-only file system");
        try
        {
            using var cap = Log.Capture();
            _ = new PreferenceStore(_dir.path);
            var error = Assert.Single(cap.errors);
            // No copy exists in this case, so the message must not promise one, yet the store
            // still starts fresh.
            Assert.DoesNotContain("kept as", error);
            Assert.EndsWith("starting with fresh preferences", error);
        }
        finally
        {
            AtomicFile.move = move;
        }
    }

    [Fact]
    public void A_file_at_the_size_limit_is_read()
    {
        var head = "{\"a\": \"";
        // The filler is the limit less the seven characters of the head and the two of the tail.
        // With one byte per character the file has exactly the permitted length, which the next
        // check confirms.
        File.WriteAllText(PrefsFile, head + new string('x', (int)PreferenceStore.MaxFileBytes - head.Length - 2) + "\"}");
        Assert.Equal(PreferenceStore.MaxFileBytes, new FileInfo(PrefsFile).Length);
        Assert.True(new PreferenceStore(_dir.path).HasKey("a"));
    }

    [Fact]
    public void Nothing_is_written_for_nothing_and_keys_are_written_in_order()
    {
        var s = new PreferenceStore(_dir.path);
        // Deleting from an empty store changes nothing, so it must not mark the store as changed,
        // and the save then succeeds without creating a file.
        s.DeleteAll();
        s.DeleteKey("none");
        Assert.False(s.isDirty);
        Assert.True(s.Save());
        Assert.Empty(_dir.Files());

        // Null is kept as an empty text. The key exists after reloading, which is why the last
        // check gets "" and not the default.
        s.SetString("b", null!);
        s.SetInt("a", 1);
        s.SetInt("C", 2);
        Assert.True(s.Save());
        var text = File.ReadAllText(PrefsFile);
        // The keys were set as b, a, C and are written in ordinal order, where capitals come
        // before small letters: C, a, b.
        Assert.True(text.IndexOf("\"C\"") < text.IndexOf("\"a\"") && text.IndexOf("\"a\"") < text.IndexOf("\"b\""), text);
        Assert.Equal("", new PreferenceStore(_dir.path).GetString("b", "default"));
    }

    [Fact]
    public void A_new_kind_of_write_fault_is_logged_naming_the_file_even_after_another()
    {
        var folder = _dir.File("data");
        var s = new PreferenceStore(folder);
        using var cap = Log.Capture();
        s.SetInt("x", 1);
        // This also makes the data folder, which did not exist yet, since every missing level of
        // the path is created.
        Directory.CreateDirectory(s.path); // a folder where the file goes
        Assert.False(s.Save());
        s.SetInt("x", 2);
        // The same fault as before, so it is not logged a second time.
        Assert.False(s.Save());
        // the data folder itself replaced by a file: a fault of another kind
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        // Saving now fails because the parent is a file and no longer because a folder stands at
        // the path, and a different fault is logged even though no write has succeeded in between.
        s.SetInt("x", 3);
        Assert.False(s.Save());
        // Three saves failed, but the first two for the same reason, which leaves two lines.
        Assert.Equal(2, cap.errors.Count());
        Assert.All(cap.errors, e => Assert.StartsWith($"{s.path} could not be written: ", e));
        Assert.Contains(cap.errors, e => e.Contains("is a folder, not a file"));
    }
}

public class PhraseTableRuleTests
{
    [Fact]
    public void A_table_without_languages_gives_fallbacks()
    {
        var t = new PhraseTable();
        Assert.Equal("", t.currentLanguage);
        // A miss gives an empty text rather than null in the out parameter, so callers can use it
        // without a check.
        Assert.False(t.TryTranslate("Buttons/Play", out var text));
        Assert.Equal("", text);
        Assert.Equal("Play", t.Translate("Buttons/Play", "Play"));
    }

    [Fact]
    public void Only_a_real_change_of_language_or_of_the_current_phrases_is_announced()
    {
        var t = new PhraseTable();
        t.AddLanguage("English", new Dictionary<string, string> { ["Buttons/Play"] = "Play" });
        t.AddLanguage("Deutsch", new Dictionary<string, string> { ["Buttons/Play"] = "Spielen" });
        var changes = 0;
        // Subscribed after both languages are in, so the first one becoming current is not part of
        // the count.
        t.languageChanged += () => changes++;
        // English was added first and is already current, so setting it again announces nothing.
        t.currentLanguage = "English";
        Assert.Equal(0, changes);
        t.AddLanguage("Deutsch", new Dictionary<string, string> { ["Buttons/Play"] = "Los" });
        Assert.Equal(0, changes);
        // Replacing the phrases of the current language changes what is on screen, so this is
        // announced, unlike the same change to Deutsch above.
        t.AddLanguage("English", new Dictionary<string, string> { ["Buttons/Play"] = "Start" });
        Assert.Equal(1, changes);
        Assert.Equal("Start", t.Translate("Buttons/Play"));
        // Adding a language again replaces its phrases but keeps its place in the list.
        Assert.Equal(["English", "Deutsch"], t.languages);
    }

    [Fact]
    public void A_missing_phrase_is_logged_at_its_first_miss_once_per_language()
    {
        var t = new PhraseTable();
        t.AddLanguage("English", new Dictionary<string, string>());
        t.AddLanguage("Deutsch", new Dictionary<string, string>());
        using var cap = Log.Capture();
        Assert.Equal("Bee", t.TranslateReported("Game/Bee", "Bee"));
        Assert.Equal(["missing phrase 'Game/Bee' in language 'English'"], cap.messages);
        // Repeated misses of the same key stay silent, so a phrase looked up over and over does
        // not flood the log.
        t.TranslateReported("Game/Bee");
        t.TranslateReported("Game/Bee");
        Assert.Single(cap.messages);
        // Misses are remembered per language, so the same key is reported anew after the switch.
        t.currentLanguage = "Deutsch";
        Assert.Equal("", t.TranslateReported("Game/Bee"));
        Assert.Equal("missing phrase 'Game/Bee' in language 'Deutsch'", cap.messages.Last());
        Assert.Equal(2, cap.messages.Count());
    }

    [Fact]
    public void An_unknown_language_is_refused_naming_it_and_the_one_kept()
    {
        var t = new PhraseTable();
        t.AddLanguage("English", new Dictionary<string, string>());
        using var cap = Log.Capture();
        t.currentLanguage = "Klingon";
        // The exact line matters: it names both the language asked for and the one that stays in
        // use.
        Assert.Equal(["no language named 'Klingon'; staying with 'English'"], cap.errors);
    }
}

public class DesktopServicesTests
{
    [Theory]
    // what the review flow is told to answer: the request and the launch, and whether a prompt was shown
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, true)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.Unknown, false)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, false)]
    public void The_review_flow_answers_as_told_and_counts_the_prompts_shown(ReviewErrorCode request, ReviewErrorCode launch, bool shown)
    {
        // Both answers are static and shared by every flow, so they are saved together and put
        // back at the end.
        var saved = (LocalReviewFlow.requestResult, LocalReviewFlow.launchResult);
        (LocalReviewFlow.requestResult, LocalReviewFlow.launchResult) = (request, launch);
        try
        {
            var flow = new LocalReviewFlow();
            // The counter is static and may already have risen in other tests, so the check
            // compares against this value and not against zero.
            var before = LocalReviewFlow.launched;
            using var cap = Log.Capture();
            var asked = flow.RequestReviewFlow();
            Assert.True(asked.isDone);
            Assert.Equal(request, asked.error);
            Assert.Equal(request == ReviewErrorCode.NoError, asked.result != null);
            Assert.Equal(request == ReviewErrorCode.NoError ? "review flow: information requested" : $"review flow: information requested, answered {request}",
                cap.messages.First());
            // A refused request yields no information to launch with, so the row with
            // PlayStoreNotFound ends here.
            if (asked.result == null) return;

            var launched = flow.LaunchReviewFlow(asked.result);
            Assert.True(launched.isDone);
            Assert.Equal(launch, launched.error);
            Assert.Equal(before + (shown ? 1 : 0), LocalReviewFlow.launched);
            Assert.Equal(shown ? "review flow: the rating prompt is shown" : $"review flow: launch answered {launch}", cap.messages.Last());
            // A missing review result is a mistake of the caller and is thrown, not turned into an
            // error code.
            Assert.Throws<ArgumentNullException>(() => flow.LaunchReviewFlow(null!));
        }
        finally
        {
            (LocalReviewFlow.requestResult, LocalReviewFlow.launchResult) = saved;
        }
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_logged_and_reported()
    {
        var saved = Application.startProcess;
        // Stands in for a system without the launcher program. OpenURL has to catch this and
        // answer false with a log line, so a missing browser does not stop the game.
        Application.startProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        try
        {
            using var cap = Log.Capture();
            Assert.False(Application.OpenURL("https://example.org/credits"));
            Assert.Equal(["could not open https://example.org/credits: No such file or directory"], cap.errors);
        }
        finally
        {
            Application.startProcess = saved;
        }
    }

    [Fact]
    public void The_version_drops_its_build_metadata_and_can_be_set()
    {
        var saved = Application.version;
        try
        {
            // Null clears a version that was set, so the next read has to find one by itself.
            Application.version = null!;
            var read = Application.version;
            Assert.False(string.IsNullOrEmpty(read));
            // A plus sign begins the build metadata, so 1.2.3+abc would have to be read as 1.2.3.
            Assert.DoesNotContain('+', read);
            Application.version = "1.2.3";
            Assert.Equal("1.2.3", Application.version);
        }
        finally
        {
            Application.version = saved;
        }
    }

    [Fact]
    public void The_data_folder_named_by_a_test_is_made_when_first_asked_for()
    {
        using var dir = new TempDir();
        var saved = DataFolder.overridePath;
        try
        {
            var folder = Path.Combine(dir.path, "Velmora");
            DataFolder.overridePath = folder;
            // Has to be checked before the path is read, because reading it is what creates the
            // folder.
            Assert.False(Directory.Exists(folder));
            Assert.Equal(folder, DataFolder.path);
            Assert.True(Directory.Exists(folder));
            // The leading slash must be dropped before joining: Path.Combine would take
            // "/velmora.log" as absolute and lose the folder.
            Assert.Equal(Path.Combine(folder, "velmora.log"), DataFolder.File("/velmora.log"));
            // Null means that the folder can be made and written to; otherwise the result is the
            // line to show.
            Assert.Null(DataFolder.Check());
            Assert.Equal(folder, DataFolder.path);
            Log.OpenInDataFolder();
            Assert.Equal(Path.Combine(folder, "velmora.log"), Log.filePath);
            // Closed before the temporary folder goes and the override is restored, so later tests
            // do not log into a deleted file.
            Log.CloseFile();

            var other = Path.Combine(dir.path, "Other");
            // A new override counts at once, so the folder found earlier must not be kept for
            // good.
            DataFolder.overridePath = other;
            Assert.Equal(other, DataFolder.path);
        }
        finally
        {
            DataFolder.overridePath = saved;
        }
    }
}

public class PlatformTests
{
    [Theory]
    [InlineData("/data", "/home/u", "/data/Velmora")]
    [InlineData("", "/home/u", "/home/u/.local/share/Velmora")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Velmora")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Velmora")] // not absolute: ignored
    public void The_data_folder_follows_XDG_DATA_HOME(string? xdg, string home, string expected)
    {
        // The variable is looked up through a function passed in, so the rows can vary it without
        // touching the environment of the process.
        Assert.Equal(expected, DataFolder.Resolve(n => n == "XDG_DATA_HOME" ? xdg : null, home));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_or_written_is_one_line_naming_where()
    {
        using var dir = new TempDir();
        var file = dir.File("afile");
        File.WriteAllText(file, "");
        // Asking about a problem also makes the folder with its missing parents, and tries a write
        // in it.
        Assert.Null(DataFolder.Problem(dir.File("fresh/Velmora")));
        Assert.True(Directory.Exists(dir.File("fresh/Velmora")));
        Assert.Empty(Directory.GetFiles(dir.File("fresh/Velmora"))); // the write test leaves nothing

        // XDG_DATA_HOME names a file, or the game's folder under it is a file
        Assert.Equal($"the data folder {file}/Velmora cannot be made: {file} is a file, not a folder",
            DataFolder.Problem(Path.Combine(file, "Velmora")));
        // When the requested folder is itself the obstacle, the same path appears both as the
        // folder and as the cause.
        Assert.Equal($"the data folder {file} cannot be made: {file} is a file, not a folder", DataFolder.Problem(file));


        // a link that leads nowhere is told as that
        var dangling = dir.File("dangling");
        File.CreateSymbolicLink(dangling, dir.File("gone"));
        Assert.Equal($"the data folder {dangling}/Velmora cannot be made: {dangling} is a symbolic link to {dir.File("gone")}, which does not exist",
            DataFolder.Problem(Path.Combine(dangling, "Velmora")));
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("socket", "a socket")]
    [InlineData("device", "a device")]
    public void Something_else_in_place_of_the_data_folder_is_named_for_what_it_is(string kind, string what)
    {
        using var dir = new TempDir();
        var folder = dir.File("Velmora");
        // Kept in place for both questions below, the second of which asks for a folder beneath
        // it.
        using var keep = OddFiles.Make(kind, folder);
        Assert.Equal($"the data folder {folder} cannot be made: {folder} is {what}, not a folder", DataFolder.Problem(folder));
        // The message names the obstacle one level up and not only the folder asked for, so the
        // reader knows what to remove.
        Assert.Equal($"the data folder {folder}/saves cannot be made: {folder} is {what}, not a folder", DataFolder.Problem(Path.Combine(folder, "saves")));
    }

    [Fact]
    public void A_lock_is_held_by_one_holder_at_a_time_and_outlives_no_holder()
    {
        using var dir = new TempDir();
        var file = dir.File(DataFolder.LockName);
        // The result is the lock itself: it holds until disposed, and null means that somebody
        // else has it.
        using (var first = PlainFile.TryLock(file))
        {
            Assert.NotNull(first);
            // another open of the file, as another copy of the game makes, finds it held
            Assert.Null(PlainFile.TryLock(file));
            // Asked twice because a failed attempt also opens and closes the file, and that must
            // not release the lock of the first holder.
            Assert.Null(PlainFile.TryLock(file));
        }
        // the file stays behind, but held by nobody
        Assert.True(File.Exists(file));
        // The file alone means nothing, so one left behind by an earlier run does not block the
        // next start.
        using (var again = PlainFile.TryLock(file)) Assert.NotNull(again);

        // a link in its place is not followed, a folder is no lock
        File.Delete(file);
        File.WriteAllText(dir.File("elsewhere"), "keep");
        File.CreateSymbolicLink(file, dir.File("elsewhere"));
        // A link or a folder is an error and throws, while null is reserved for a lock that is
        // merely taken.
        Assert.Contains("is a symbolic link", Assert.Throws<FileRefusedException>(() => PlainFile.TryLock(file)).Message);
        Assert.Equal("keep", File.ReadAllText(dir.File("elsewhere")));
        File.Delete(file);
        Directory.CreateDirectory(file);
        // Opening a folder as a lock is refused outright, so the caller cannot mistake it for a
        // lock held elsewhere.
        Assert.Throws<FileRefusedException>(() => PlainFile.TryLock(file));
    }

    [Theory]
    // places that refuse every user, root included
    [InlineData("/sys/velmora-test/Velmora", "cannot be made: ")]
    [InlineData("/proc/self/velmora-test", "cannot be made: ")]
    [InlineData("/sys", "cannot be written to: ")]
    public void A_data_folder_the_system_refuses_is_one_line_naming_where(string folder, string what)
    {
        // The first two rows fail when the folder is created. /sys exists already, so that row
        // gets past the creation and fails at the test write, hence its different wording.
        var problem = DataFolder.Problem(folder);
        Assert.StartsWith($"the data folder {folder} {what}", problem);
        Assert.DoesNotContain('\n', problem!);
        Assert.False(Directory.Exists("/sys/velmora-test"));
    }

    [Theory]
    [InlineData("https://example.org/credits", true)]
    [InlineData("http://example.org/a?b=c&d=e;rm -rf", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/\nsecond", false)]
    [InlineData("\nhttps://example.org/", false)]
    public void Only_web_addresses_are_opened_each_as_a_single_argument(string url, bool opens)
    {
        // Stays null unless the stub below is called, which is how the test knows that a refused
        // address started nothing.
        ProcessStartInfo? started = null;
        var saved = Application.startProcess;
        Application.startProcess = psi => { started = psi; return true; };
        try
        {
            using var cap = Log.Capture();
            Assert.Equal(opens, Application.OpenURL(url));
            if (!opens)
            {
                Assert.Null(started);
                // A refusal is logged with the address in quotes before this ending, and as a
                // single line even where the address holds a line break.
                Assert.EndsWith("': only http and https addresses are opened", Assert.Single(cap.errors));
                return;
            }
            Assert.NotNull(started);
            Assert.False(started!.UseShellExecute);
            Assert.Equal("xdg-open", started.FileName);
            // The address is passed as one list entry and without a shell, so the characters & and
            // ; and the space in the second row stay part of it and cannot start another command.
            Assert.Equal([url], started.ArgumentList);
            Assert.Equal("", started.Arguments);
        }
        finally
        {
            Application.startProcess = saved;
        }
    }

    [Fact]
    public void Log_lines_are_single_lines_and_go_to_the_file()
    {
        using var dir = new TempDir();
        using var cap = Log.Capture();
        var path = dir.File("velmora.log");
        Log.OpenFile(path);
        try
        {
            Log.Info("first");
            Log.Error("two\nlines");
        }
        finally
        {
            // The file is closed before it is read back, so every line has been written out by
            // then.
            Log.CloseFile();
        }
        // The line break inside the second message has become a space, which keeps one message to
        // one line of the file.
        Assert.Equal([new LogLine(LogLevel.Info, "first"), new LogLine(LogLevel.Error, "two lines")], cap.lines);
        // other tests may log at the same time: look at this test's lines only
        var lines = File.ReadAllLines(path).Where(l => l.EndsWith(" first") || l.Contains("two lines")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first", lines[0]);
        Assert.EndsWith(" error two lines", lines[1]);
    }

    [Fact]
    public void Control_characters_reach_neither_the_console_nor_the_file_unescaped()
    {
        using var dir = new TempDir();
        using var cap = Log.Capture();
        var path = dir.File("velmora.log");
        var console = new StringWriter();
        var (output, error) = (Log.consoleOut, Log.consoleError);
        // Both outputs are functions that return a writer, and pointing them at the same one
        // catches the text whichever of them is used.
        Log.consoleOut = Log.consoleError = () => console;
        Log.OpenFile(path);
        try
        {
            Log.Error("read \u001b[2J\u001b]0;owned\u0007 and \u009b31m\u0000\u007f\tkept");
        }
        finally
        {
            Log.CloseFile();
            (Log.consoleOut, Log.consoleError) = (output, error);
        }
        const string escaped = "read \\u001B[2J\\u001B]0;owned\\u0007 and \\u009B31m\\u0000\\u007F\tkept";
        Assert.Equal(escaped, Assert.Single(cap.lines).message);
        // The console gets the bare message and a line end; in the file the message follows a
        // prefix, so only the end of that line is compared.
        Assert.Equal(escaped + Environment.NewLine, console.ToString());
        Assert.EndsWith(" error " + escaped, Assert.Single(File.ReadAllLines(path), l => l.Contains("owned")));
        // Ordinary text, accented letters among it, must pass through unchanged.
        Assert.Equal("plain text, ünïcode and a \t tab", Printable.Escape("plain text, ünïcode and a \t tab"));
    }

    /// <summary>A stream on a full disk.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both forms of Write fail, and Flush as well, because a StreamWriter may use either form
        /// when it empties its buffer.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    /// <summary>
    /// A console whose every write fails. Single characters, texts and whole lines are all covered,
    /// so the log cannot get around the fault by using another overload.
    /// </summary>
    sealed class FullConsole : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_full_disk_under_the_log_file_stops_nothing_not_even_the_close()
    {
        using var cap = Log.Capture();
        var console = Log.console;
        Log.console = false;
        try
        {
            // The log accepts a finished writer here, which lets the test put a failing stream
            // beneath it without a real full disk.
            Log.OpenWriter(new StreamWriter(new FullDisk()), "full.log");
            Log.Info("lost");
            Log.Error("lost too");
            // Closing tries to write out what is still buffered and fails again, so this fault has
            // to be swallowed too.
            Log.CloseFile();
            // The log counts as closed even though the close itself failed, so the next file can
            // be opened normally.
            Assert.Null(Log.filePath);
        }
        finally
        {
            Log.console = console;
            Log.CloseFile();
        }
        // Lines that never reached the disk are still captured, since the capture does not depend
        // on the file.
        Assert.Equal(2, cap.lines.Count);
    }

    [Fact]
    public void A_console_that_cannot_be_written_stops_nothing_and_the_log_file_still_has_the_lines()
    {
        using var dir = new TempDir();
        var (stdout, stderr, console) = (Log.consoleOut, Log.consoleError, Log.console);
        Log.consoleOut = Log.consoleError = () => new FullConsole();
        Log.console = true;
        try
        {
            Log.OpenFile(dir.File("velmora.log"));
            Log.Info("to a full console");
            Log.Error("an error to a full console");
            // Direct console output reports the failure through its result instead of throwing, so
            // a caller can tell that the text was not shown.
            Assert.False(Log.ToConsole("text", error: true, newLine: false));
        }
        finally
        {
            (Log.consoleOut, Log.consoleError, Log.console) = (stdout, stderr, console);
            // Runs after the real outputs are back, and has to come before the file is read below.
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(dir.File("velmora.log"));
        Assert.Contains(lines, l => l.EndsWith(" to a full console"));
        Assert.Contains(lines, l => l.EndsWith(" error an error to a full console"));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public void The_log_file_is_never_written_through_what_stands_in_its_place(string kind)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var victim = outside.File("victim");
        File.WriteAllText(victim, "keep");
        var path = dir.File("velmora.log");
        if (kind == "link") File.CreateSymbolicLink(path, victim);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, outside.File("made"));
        else OddFiles.Pipe(path);
        try
        {
            // Opening the log must clear away what stands at the path instead of writing through
            // it or waiting for the other end of a pipe.
            OddFiles.Within(() => Log.OpenFile(path), path);
            Log.FileOnly("a line of the log");
        }
        finally
        {
            Log.CloseFile();
        }
        // A regular file has taken the place of the link or pipe, and the line is in it.
        Assert.Equal(FileKind.Regular, PlainFile.KindOf(path, followLinks: false));
        Assert.EndsWith(" a line of the log", File.ReadAllLines(path).Last());
        Assert.Equal("keep", File.ReadAllText(victim));
        // Nothing new in the other folder means the dangling link was not used to create its
        // target.
        Assert.Equal(["victim"], outside.Files());
    }

    [Fact]
    public void AtomicFile_replaces_whole_files_and_moves_unreadable_ones_aside()
    {
        using var dir = new TempDir();
        var p = dir.File("save.dat");
        AtomicFile.WriteAllText(p, "one");
        AtomicFile.WriteAllText(p, "two");
        Assert.Equal("two", File.ReadAllText(p));
        // The name the file was moved to is returned, so the caller can tell the user where the
        // old content went.
        var aside = AtomicFile.MoveAside(p);
        Assert.False(File.Exists(p));
        Assert.Equal("two", File.ReadAllText(aside!));
        // With no file at the path there is nothing to move, and the answer is null rather than an
        // exception.
        Assert.Null(AtomicFile.MoveAside(p));
    }
}

public class PhraseTableTests
{
    [Fact]
    public void Phrases_translate_with_fallback_and_language_changes_are_announced()
    {
        var t = new PhraseTable();
        var changes = 0;
        // Subscribed before any language exists, so the first one becoming current is counted
        // here.
        t.languageChanged += () => changes++;
        t.AddLanguage("English", new Dictionary<string, string> { ["Buttons/Play"] = "Play" });
        t.AddLanguage("Deutsch", new Dictionary<string, string> { ["Buttons/Play"] = "Spielen" });
        Assert.Equal("English", t.currentLanguage);
        Assert.Equal(["English", "Deutsch"], t.languages);
        Assert.Equal("Play", t.Translate("Buttons/Play"));
        // The fallback given with the call is used when the phrase is missing; without one the
        // result is empty, not the key.
        Assert.Equal("Immune", t.Translate("Game/Immune", "Immune"));
        Assert.Equal("", t.Translate("Game/Immune"));
        t.currentLanguage = "Deutsch";
        Assert.Equal("Spielen", t.Translate("Buttons/Play"));
        using var cap = Log.Capture();
        t.currentLanguage = "Klingon";
        Assert.Equal("Deutsch", t.currentLanguage);
        Assert.Single(cap.errors);
        // One change for English becoming current and one for the switch to Deutsch. Adding
        // Deutsch and asking for Klingon left the current phrases alone and count for nothing.
        Assert.Equal(2, changes);
    }
}
