/*
 * Checks how a record is turned into XML and back, how it is kept in a file with a backup beside
 * it, and how a key-value store shares its file between several copies. The storage tests work on
 * real files: they save, put damage or something odd at the path, load or save again, and compare
 * the result with what is left on disk. Their temporary folder is new for each case, because xUnit
 * builds a new instance of the class every time. Some faults and times are injected by swapping
 * static delegates of AtomicFile, which have to be put back or later tests in the same process
 * would inherit them.
 */
using System.Text;
using Velmora.Testing;

namespace Velmora.Engine.Tests;

/// <summary>
/// The declaration order of these fields is part of the tests: the expected XML lists its elements
/// in the same order, so moving a field here breaks that comparison.
/// </summary>
public sealed class SampleRecord
{
    /// <summary>
    /// Starts at 7 rather than 0 so that a field the reader left alone can be told from one it set
    /// to zero.
    /// </summary>
    public int level = 7;
    public bool done;
    public string? name;
    public List<int>? numbers;
    /// <summary>
    /// Starts as an empty list while numbers starts as null, which gives the tests both cases: an
    /// empty list is written as an empty element, a null one is left out.
    /// </summary>
    public List<string> names = [];
}

public class XmlRecordTests
{
    /// <summary>
    /// The indentation up to the closing quotes is stripped from a raw string, so the declaration
    /// stands at the very start of the text. Changing the indentation of a single line changes what
    /// is expected.
    /// </summary>
    const string Written = """
        <?xml version="1.0" encoding="utf-8"?>
        <SampleRecord xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <level>-3</level>
          <done>true</done>
          <name>a &lt;b&gt; &amp; c</name>
          <numbers>
            <int>1</int>
            <int>-2</int>
          </numbers>
          <names />
        </SampleRecord>
        """;

    [Fact]
    public void A_record_is_written_as_one_element_per_field_in_declaration_order()
    {
        // The values cover a negative number, characters that XML has to escape, a filled list
        // and, through the default of names, an empty one.
        var record = new SampleRecord { level = -3, done = true, name = "a <b> & c", numbers = [1, -2] };
        var bytes = XmlRecord.Serialize(record);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        // Line endings are made equal on both sides, so the result depends neither on how the
        // source was checked out nor on the newline the writer uses.
        Assert.Equal(Written.ReplaceLineEndings("\n"), Encoding.UTF8.GetString(bytes).ReplaceLineEndings("\n"));

        var back = XmlRecord.Deserialize<SampleRecord>(bytes);
        Assert.Equal((-3, true, "a <b> & c"), (back.level, back.done, back.name));
        Assert.Equal([1, -2], back.numbers!);
        Assert.Empty(back.names);
    }

    [Fact]
    public void Absent_texts_and_lists_are_not_written_and_read_back_absent()
    {
        var text = XmlRecord.SerializeToString(new SampleRecord());
        // The closing bracket matters: "<name" alone would also match "<names />". The check for
        // "<numbers" leaves the bracket out on purpose, so that it catches the filled form and the
        // empty one.
        Assert.DoesNotContain("<name>", text);
        Assert.Contains("<names />", text);
        Assert.DoesNotContain("<numbers", text);
        var back = XmlRecord.Deserialize<SampleRecord>(Encoding.UTF8.GetBytes(text));
        Assert.Null(back.name);
        Assert.Null(back.numbers);
    }

    [Fact]
    public void The_reader_takes_any_order_skips_unknown_elements_and_keeps_defaults_for_missing_ones()
    {
        // Here names comes before done, level and numbers are missing, and future is no field of
        // the record. The spaces around false must be trimmed, <string /> counts as an empty text,
        // <other> inside the list is dropped, and <name></name> gives "" where an absent element
        // would leave null.
        var xml = """
            <?xml version="1.0" encoding="utf-8"?>
            <SampleRecord>
              <names><string>x</string><string /><other>1</other></names>
              <future><deep>1</deep></future>
              <done> false </done>
              <!-- a note -->
              <name></name>
            </SampleRecord>
            """;
        var r = XmlRecord.Deserialize<SampleRecord>(Encoding.UTF8.GetBytes(xml));
        Assert.Equal(7, r.level);
        Assert.False(r.done);
        Assert.Equal("", r.name);
        Assert.Null(r.numbers);
        Assert.Equal(["x", ""], r.names);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so broken XML and empty input must surface as
    /// FormatException just like a bad value, not as the parser's own exception. 99999999999 is a
    /// well-formed number but lies above 2147483647, the largest int, and must be refused rather
    /// than wrapped or cut.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE SampleRecord [<!ENTITY e \"x\">]><SampleRecord><name>&e;</name></SampleRecord>")]
    [InlineData("<OtherRecord><level>1</level></OtherRecord>")]
    [InlineData("<SampleRecord><level>one</level></SampleRecord>")]
    [InlineData("<SampleRecord><level>99999999999</level></SampleRecord>")]
    [InlineData("<SampleRecord><done>yes</done></SampleRecord>")]
    [InlineData("<SampleRecord><numbers><int></int></numbers></SampleRecord>")]
    [InlineData("<SampleRecord><level>1</level>")]
    [InlineData("")]
    public void A_document_that_is_not_a_record_is_refused(string xml) =>
        Assert.Throws<FormatException>(() => XmlRecord.Deserialize<SampleRecord>(Encoding.UTF8.GetBytes(xml)));
}

public class RecordFileTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Only a path: nothing exists there until a test saves or writes it.
    /// </summary>
    string Main => _dir.File("progress.dat");

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup()
    {
        // The first save has nothing to replace, so no backup appears. After levels 1, 2 and 3 the
        // file holds 3 and the backup 2; level 1 is gone, since a single backup is kept.
        RecordFile.Save(Main, new SampleRecord { level = 1 });
        Assert.Equal(["progress.dat"], _dir.Files());
        RecordFile.Save(Main, new SampleRecord { level = 2 });
        RecordFile.Save(Main, new SampleRecord { level = 3 });
        Assert.Equal(["progress.dat", "progress.dat.bak"], _dir.Files());
        Assert.Equal(3, XmlRecord.Deserialize<SampleRecord>(File.ReadAllBytes(Main)).level);
        Assert.Equal(2, XmlRecord.Deserialize<SampleRecord>(File.ReadAllBytes(RecordFile.BackupOf(Main))).level);
        var read = RecordFile.Load<SampleRecord>(Main);
        Assert.Equal((3, RecordSource.File), (read.record!.level, read.source));
        Assert.Empty(read.errors);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_its_backup_is_read()
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        RecordFile.Save(Main, new SampleRecord { level = 5 });
        // Cuts the record short, as an interrupted write would. The backup still holds 4, the
        // level saved before 5, so a result of 4 proves that the backup was read.
        File.WriteAllText(Main, "<SampleRecord><level>5");

        var read = RecordFile.Load<SampleRecord>(Main);
        Assert.Equal((4, RecordSource.Backup), (read.record!.level, read.source));
        Assert.Contains(Main, Assert.Single(read.errors));
        var aside = Assert.Single(read.movedAside);
        Assert.Equal("<SampleRecord><level>5", File.ReadAllText(aside));
        // With the path free, the next save finds no file to turn into a backup, so the broken
        // text cannot end up there.
        Assert.False(File.Exists(Main));

        // the next save starts over from the record in use; the broken file is still there
        RecordFile.Save(Main, read.record);
        Assert.Equal(4, RecordFile.Load<SampleRecord>(Main).record!.level);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void With_both_files_unreadable_nothing_is_read_and_both_are_kept_aside()
    {
        // The two files fail in different ways: the first is not XML at all, the second is
        // well-formed but holds a value that is no boolean. Both must count as unreadable.
        File.WriteAllText(Main, "not xml");
        File.WriteAllText(RecordFile.BackupOf(Main), "<SampleRecord><done>maybe</done></SampleRecord>");
        var read = RecordFile.Load<SampleRecord>(Main);
        Assert.Null(read.record);
        Assert.Equal(RecordSource.None, read.source);
        Assert.Equal(2, read.errors.Count);
        Assert.Equal(2, read.movedAside.Count);
        // Neither original name is left in the folder, so a later save starts clean while both
        // contents can still be recovered by hand.
        Assert.All(_dir.Files(), f => Assert.Contains(".broken-", f));
    }

    [Fact]
    public void A_missing_file_reads_as_nothing_without_an_error()
    {
        // A null record with no errors is how a caller tells a first start from damage, where the
        // record may also be null but errors is filled. Loading must not create anything either.
        var read = RecordFile.Load<SampleRecord>(Main);
        Assert.Null(read.record);
        Assert.Empty(read.errors);
        Assert.Empty(_dir.Files());
    }
}

/// <summary>
/// Covers the path holding something other than a good record. Load has three answers: contents
/// that are no record are moved aside and the backup is used, a file that may not be opened stays
/// put and nothing is read, and a folder stays put while the backup is used. Save has to respect
/// the same distinctions, or it would destroy what Load preserved.
/// </summary>
public class RecordFileFaultTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    string Main => _dir.File("progress.dat");
    string Backup => RecordFile.BackupOf(Main);

    /// <summary>
    /// Reads the bytes directly instead of through RecordFile.Load, which could fall back to the
    /// backup or move the file and so hide what this one path really holds.
    /// </summary>
    int LevelIn(string path) => XmlRecord.Deserialize<SampleRecord>(File.ReadAllBytes(path)).level;

    /// <summary>
    /// The folder at the backup's path is tried empty and with a file in it, because a plain delete
    /// would remove the empty one without complaint. In both cases it must still be there after the
    /// save.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backup_that_cannot_be_written_is_logged_and_the_file_is_saved_all_the_same(bool folderHoldsAFile)
    {
        RecordFile.Save(Main, new SampleRecord { level = 1 });
        Directory.CreateDirectory(Backup);
        if (folderHoldsAFile) File.WriteAllText(Path.Combine(Backup, "inside"), "x");
        using var cap = Log.Capture();
        RecordFile.Save(Main, new SampleRecord { level = 2 });
        Assert.Equal(2, LevelIn(Main));
        Assert.Contains(Backup, Assert.Single(cap.errors));
        Assert.True(Directory.Exists(Backup));
        Assert.Equal(2, RecordFile.Load<SampleRecord>(Main).record!.level);
    }

    /// <summary>
    /// A file that exists but cannot be opened may hold newer progress than the backup. Here it
    /// holds 5 and the backup 4, so falling back to 4 and saving on top of it would lose a level.
    /// </summary>
    [Theory]
    [InlineData("permissions")]
    [InlineData("held by another program")]
    public void A_save_that_may_not_be_opened_is_left_alone_and_never_saved_over(string why)
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        RecordFile.Save(Main, new SampleRecord { level = 5 });
        // FileShare.None makes other attempts to open the file fail for as long as this stream
        // lives. In the permissions case held is null, which a using declaration accepts.
        using var held = why == "permissions" ? null : new FileStream(Main, FileMode.Open, FileAccess.Read, FileShare.None);
        if (why == "permissions")
        {
            File.Delete(Main);
            OddFiles.UnreadableAt(Main);
        }

        var read = RecordFile.Load<SampleRecord>(Main);
        // not one step back to the backup: nothing is read, and the file is not moved
        Assert.Null(read.record);
        Assert.Equal(RecordSource.None, read.source);
        Assert.Contains("left as it is", Assert.Single(read.errors));
        Assert.Empty(read.movedAside);
        Assert.Equal(["progress.dat", "progress.dat.bak"], _dir.Files());

        // a save made from what was read would take the progress back: it is refused
        using var cap = Log.Capture();
        // The refusal reaches the caller as an exception and is not logged as well. The backup
        // must still hold 4: a save that is turned down may not have rotated the files before it
        // failed.
        var e = Assert.Throws<IOException>(() => RecordFile.Save(Main, new SampleRecord { level = 0 }));
        Assert.Contains(Main, e.Message);
        Assert.Empty(cap.errors);
        Assert.Equal(4, LevelIn(Backup));
        // The link's target can be compared without opening what it points to. In the other case
        // the lock has to be released first, or reading the level would fail on it; the second
        // Dispose at the end of the method does no harm.
        if (why == "permissions") Assert.Equal(OddFiles.Unreadable, new FileInfo(Main).LinkTarget);
        else
        {
            held!.Dispose();
            Assert.Equal(5, LevelIn(Main));
        }
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, so Load must find out what stands at the path
    /// before it reads. Whatever the kind, the outcome is the same: level 4 from the backup, one
    /// error, one file moved aside.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("too large")]
    [InlineData("dangling link")]
    [InlineData("read error")]
    public void What_is_no_record_file_is_moved_aside_unread_and_the_backup_is_used(string kind)
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        RecordFile.Save(Main, new SampleRecord { level = 5 });
        File.Delete(Main);
        switch (kind)
        {
            // The filler alone is as long as the limit, so the tags around it take the file past
            // it. The record is otherwise valid, and a level of 9 in the result would show that
            // the size was not checked.
            case "too large":
                // a record all the same, but far larger than any the game writes
                File.WriteAllText(Main, "<SampleRecord><level>9</level><!-- " + new string('x', (int)RecordFile.MaxFileBytes) + " --></SampleRecord>");
                break;
            case "dangling link": File.CreateSymbolicLink(Main, _dir.File("gone")); break;
            // a file whose reading fails on every machine and for every user: an input/output error
            case "read error": File.CreateSymbolicLink(Main, "/proc/self/mem"); break;
            default: OddFiles.Make(kind, Main); break;
        }

        var read = OddFiles.Within(() => RecordFile.Load<SampleRecord>(Main), Main);
        Assert.Equal((4, RecordSource.Backup), (read.record!.level, read.source));
        Assert.Contains(Main, Assert.Single(read.errors));
        Assert.Single(read.movedAside);
        // Asks about the entry itself, not its target: a dangling link still standing at the path
        // could otherwise pass for nothing there.
        Assert.Equal(FileKind.None, PlainFile.KindOf(Main, followLinks: false));

        // The odd file is already out of the way, so this save replaces nothing and the backup
        // keeps level 4 instead of taking over level 5 or the odd file.
        OddFiles.Within(() => RecordFile.Save(Main, new SampleRecord { level = 6 }));
        Assert.Equal(6, LevelIn(Main));
        Assert.Equal(4, LevelIn(Backup));
    }

    [Theory]
    // what stands in the file's place, and what the one line says of it
    [InlineData("folder", "{main} is a folder, not a file; it is left as it is")]
    [InlineData("dangling link", "{main} is a symbolic link to {gone}, which does not exist")]
    [InlineData("pipe", "{main} is a named pipe, not a file")]
    public void What_stands_in_place_of_the_file_is_told_for_what_it_is_and_the_backup_is_read(string kind, string said)
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        RecordFile.Save(Main, new SampleRecord { level = 5 });
        File.Delete(Main);
        if (kind == "dangling link") File.CreateSymbolicLink(Main, _dir.File("gone"));
        else OddFiles.Make(kind, Main);
        var read = OddFiles.Within(() => RecordFile.Load<SampleRecord>(Main), Main);
        Assert.Equal((4, RecordSource.Backup), (read.record!.level, read.source));
        // Attribute arguments must be constants, while the folder's path is known only at run
        // time, so the placeholders are filled in here. The whole line is compared, so any change
        // of wording in the message has to be made in the cases too.
        Assert.Equal(said.Replace("{main}", Main).Replace("{gone}", _dir.File("gone")), Assert.Single(read.errors));
        // a folder may hold anything: it stays where it is
        if (kind == "folder") Assert.True(Directory.Exists(Main));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    [InlineData("refused")]
    public void A_save_that_fails_names_the_file_being_saved_not_its_temporary_file(string fault)
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        Exception e;
        // The fault covers this one save only; the real writer is back before the files are
        // inspected. ThrowsAny is needed because the type of the exception depends on the fault.
        using (FailingDisk.Writes(fault)) e = Assert.ThrowsAny<Exception>(() => RecordFile.Save(Main, new SampleRecord { level = 5 }));
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.Contains($"'{Main}'", e.Message);
        // The injected messages quote the temporary path, so this passes only if Save words the
        // error anew for the path its caller knows.
        Assert.DoesNotContain(AtomicFile.TempSuffix, e.Message);
        // the backup could not be written either; nothing is left behind
        Assert.Equal(4, LevelIn(Main));
        // In the "full" case the failing writer has already created the temporary file, so its
        // absence here shows that Save removes it after a failure.
        Assert.Equal(["progress.dat"], _dir.Files());
    }

    [Fact]
    public void A_save_replaces_a_pipe_in_its_place_without_waiting_on_it()
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        // The pipe is made under a second name and then renamed over the record, which puts it in
        // place without opening it.
        OddFiles.Pipe(Main + ".new");
        File.Move(Main + ".new", Main, overwrite: true);
        OddFiles.Within(() => RecordFile.Save(Main, new SampleRecord { level = 5 }), Main);
        Assert.Equal(5, LevelIn(Main));
    }

    [Fact]
    public void A_broken_file_that_cannot_be_moved_aside_never_replaces_the_good_backup()
    {
        RecordFile.Save(Main, new SampleRecord { level = 4 });
        RecordFile.Save(Main, new SampleRecord { level = 5 });
        File.WriteAllText(Main, "<SampleRecord><level>5");
        var move = AtomicFile.move;
        // Lets Load read the broken file but fail to move it. The delegate is static, so the
        // finally block restores it even if Load throws; otherwise later moves in this process
        // would fail too.
        AtomicFile.move = (_, _) => throw new IOException("Read-only file system");
        RecordRead<SampleRecord> read;
        try
        {
            read = RecordFile.Load<SampleRecord>(Main);
        }
        finally
        {
            AtomicFile.move = move;
        }
        Assert.Equal((4, RecordSource.Backup), (read.record!.level, read.source));
        // The first error is about the unreadable file, the second about the failed move. The
        // record from the backup is returned all the same.
        Assert.Equal(2, read.errors.Count);
        Assert.Equal($"{Main} could not be moved aside: Read-only file system", read.errors[1]);

        using var cap = Log.Capture();
        // The broken file still stands at the path, and an ordinary save would make it the backup,
        // replacing the only good copy. Save has to notice this, log it once and overwrite the
        // broken file, so that both paths end up holding level 4.
        RecordFile.Save(Main, read.record);
        Assert.Contains("not kept as the backup", Assert.Single(cap.errors));
        Assert.Equal(4, LevelIn(Backup));
        Assert.Equal(4, LevelIn(Main));
    }

    [Fact]
    public void A_file_moved_aside_never_takes_a_name_in_use()
    {
        File.WriteAllText(Main, "broken");
        var clock = AtomicFile.clock;
        // A fixed clock makes the stamp in the new name predictable, so the names that collide
        // with it can be set up beforehand.
        AtomicFile.clock = () => new DateTime(2026, 3, 4, 5, 6, 7);
        try
        {
            var stamp = Main + ".broken-20260304-050607";
            // The plain stamp is taken by a file, "-2" by a folder and "-3" by a link to nothing,
            // so "-4" is the first free name. Checking for ordinary files only would miss the
            // other two kinds.
            File.WriteAllText(stamp, "first");
            Directory.CreateDirectory(stamp + "-2");
            File.CreateSymbolicLink(stamp + "-3", _dir.File("nowhere"));
            Assert.Equal(stamp + "-4", AtomicFile.MoveAside(Main));
            Assert.Equal("broken", File.ReadAllText(stamp + "-4"));
            Assert.Equal("first", File.ReadAllText(stamp));
            Assert.Equal(_dir.File("nowhere"), new FileInfo(stamp + "-3").LinkTarget);
        }
        finally
        {
            AtomicFile.clock = clock;
        }
    }
}

/// <summary>A disk on which every temporary file fails the way the system tells it: full, read-only or refused.</summary>
sealed class FailingDisk : IDisposable
{
    /// <summary>
    /// Filled when the object is constructed, so it holds the writer in use before the fault is
    /// installed.
    /// </summary>
    readonly AtomicFile.TemporaryWriter saved = AtomicFile.writeTemporary;

    public static FailingDisk Writes(string fault)
    {
        // Must come before the assignment below. Constructed afterwards, the object would save the
        // failing writer, and Dispose would put the fault back in place of the real one.
        var disk = new FailingDisk();
        AtomicFile.writeTemporary = (temp, _) =>
        {
            // Each message quotes the temporary path, which lets the test check that this path
            // does not reach the caller of Save.
            switch (fault)
            {
                case "full":
                    // the file is made, and the disk fills while it is written
                    File.WriteAllText(temp, "");
                    throw new IOException($"No space left on device : '{temp}'", 28);
                case "read-only": throw new IOException($"Read-only file system : '{temp}'", 30);
                default: throw new UnauthorizedAccessException($"Access to the path '{temp}' is denied.");
            }
        };
        return disk;
    }

    /// <summary>
    /// Puts back the writer found at construction, so callers need a using block to keep the fault
    /// from outliving their test.
    /// </summary>
    public void Dispose() => AtomicFile.writeTemporary = saved;
}

/// <summary>A save merged with what its file holds, so that no writer takes back what another one saved.</summary>
public class RecordFileMergeTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    string Main => _dir.File("progress.dat");
    string Backup => RecordFile.BackupOf(Main);

    int LevelIn(string path) => XmlRecord.Deserialize<SampleRecord>(File.ReadAllBytes(path)).level;

    /// <summary>
    /// Gets the record being saved first and the one already on disk second. It carries over level
    /// alone; the other fields of the result have their defaults.
    /// </summary>
    static SampleRecord Larger(SampleRecord mine, SampleRecord saved) => new() { level = Math.Max(mine.level, saved.level) };

    /// <summary>
    /// In the row 3, 2, 4 the merge gives max(4, 3) = 4 and the replaced 3 becomes the backup. In
    /// the last two rows the file is broken or absent, so the backup's 6 takes its place and max(4,
    /// 6) = 6 is written.
    /// </summary>
    [Theory]
    // what the file and its backup hold (-1: nothing, 0: a broken file), the level saved, what the file then holds
    [InlineData(-1, -1, 4, 4)]
    [InlineData(6, -1, 4, 6)]
    [InlineData(3, 2, 4, 4)]
    [InlineData(0, 6, 4, 6)]   // a broken file: its backup's record counts
    [InlineData(-1, 6, 4, 6)]  // no file, only its backup
    public void A_save_keeps_the_larger_of_the_record_and_what_the_file_holds(int file, int backup, int saved, int kept)
    {
        // The files are written directly, since saving through RecordFile would rotate them and
        // tie the backup's level to the file's.
        if (backup > 0) File.WriteAllBytes(Backup, XmlRecord.Serialize(new SampleRecord { level = backup }));
        if (file > 0) File.WriteAllBytes(Main, XmlRecord.Serialize(new SampleRecord { level = file }));
        // The level in the broken text is larger than any in the cases, so a 9 in the result would
        // reveal that a broken file was merged.
        if (file == 0) File.WriteAllText(Main, "<SampleRecord><level>9");
        var written = RecordFile.Save(Main, new SampleRecord { level = saved }, Larger);
        // Save returns the merged record, not the one passed in, so a caller can go on with what
        // the file now holds.
        Assert.Equal(kept, written.level);
        Assert.Equal(kept, LevelIn(Main));
        // the file it replaced is the backup, as always
        if (file > 0) Assert.Equal(file, LevelIn(Backup));
        // without a merge the record is written as it is
        RecordFile.Save(Main, new SampleRecord { level = 1 });
        Assert.Equal(1, LevelIn(Main));
    }
}

/// <summary>
/// Has a field of a type that XmlRecord does not support, to test that both directions refuse it.
/// </summary>
public sealed class RatioRecord
{
    public double ratio = 0.5;
}

public class XmlRecordFaultTests
{
    static SampleRecord Read(string xml) => XmlRecord.Deserialize<SampleRecord>(Encoding.UTF8.GetBytes(xml));

    /// <summary>
    /// The element is named by its path below the root, as in numbers/int, and the value quoted is
    /// the one that failed: in the list 1, x it is x.
    /// </summary>
    [Theory]
    [InlineData("<SampleRecord><level>one</level></SampleRecord>", "<level> holds 'one', not a whole number")]
    [InlineData("<SampleRecord><done>yes</done></SampleRecord>", "<done> holds 'yes', not true or false")]
    [InlineData("<SampleRecord><numbers><int>1</int><int>x</int></numbers></SampleRecord>", "<numbers/int> holds 'x', not a whole number")]
    [InlineData("<OtherRecord />", "the root element is <OtherRecord>, not <SampleRecord>")]
    public void A_refused_document_names_the_element_and_what_it_holds(string xml, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => Read(xml)).Message);

    [Fact]
    public void Empty_elements_and_stray_text_read_as_defaults_and_empty_lists()
    {
        var empty = Read("<SampleRecord />");
        Assert.Equal(7, empty.level);
        Assert.Empty(empty.names);
        Assert.Null(empty.numbers);

        // Text directly inside the record or a list is ignored. An empty <numbers /> gives an
        // empty list, whereas the absent element in the document before left the field null.
        var r = Read("<SampleRecord>stray<level>3</level><numbers /><names>x<string>a</string></names></SampleRecord>");
        Assert.Equal(3, r.level);
        Assert.NotNull(r.numbers);
        Assert.Empty(r.numbers!);
        Assert.Equal(["a"], r.names);
    }

    [Fact]
    public void A_document_starts_with_its_declaration_and_a_missing_text_in_a_list_is_kept_empty()
    {
        // A null inside a list cannot simply be left out as a null field is, because the later
        // entries would move up. It is written as an empty text and comes back as "", so the count
        // and the order hold.
        var text = XmlRecord.SerializeToString(new SampleRecord { names = ["a", null!] });
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text);
        Assert.Equal(["a", ""], XmlRecord.Deserialize<SampleRecord>(Encoding.UTF8.GetBytes(text)).names);
    }

    [Fact]
    public void Records_that_cannot_be_kept_are_refused_naming_the_field()
    {
        Assert.Throws<ArgumentNullException>(() => XmlRecord.Serialize<SampleRecord>(null!));
        // The message names type and field, and its last word tells the direction that failed. An
        // unsupported field is refused instead of being skipped, so no value is lost silently.
        Assert.Equal("RatioRecord.ratio: fields of type Double cannot be saved",
            Assert.Throws<NotSupportedException>(() => XmlRecord.Serialize(new RatioRecord())).Message);
        Assert.Equal("RatioRecord.ratio: fields of type Double cannot be read",
            Assert.Throws<NotSupportedException>(() => XmlRecord.Deserialize<RatioRecord>("<RatioRecord><ratio>1</ratio></RatioRecord>"u8.ToArray())).Message);
    }
}

/// <summary>
/// Several stores opened on the same folder play the part of several running copies that share one
/// file.
/// </summary>
public class LocalCloudStoreTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_set_are_kept_in_the_file_and_read_by_the_next_synchronization()
    {
        var store = new LocalCloudStore(_dir.path);
        var completed = 0;
        store.SynchronizeCompleted += () => completed++;
        store.Synchronize();
        // The event has already been raised when Synchronize returns, and a file that does not
        // exist still counts as a completed synchronization.
        Assert.Equal(1, completed);
        Assert.Equal(0, store.GetInt("a"));
        Assert.Null(store.GetString("b"));

        store.SetInt("a", 12);
        store.SetString("b", "1,2*3,4");
        var other = new LocalCloudStore(_dir.path);
        other.Synchronize();
        Assert.Equal(12, other.GetInt("a"));
        Assert.Equal("1,2*3,4", other.GetString("b"));
        // A number is not converted when it is asked for as a text: the key exists, yet the answer
        // is null, as for an unknown key.
        Assert.Null(other.GetString("a"));
    }

    [Fact]
    public void A_change_made_by_another_copy_is_reported_with_the_changed_keys_only()
    {
        var store = new LocalCloudStore(_dir.path);
        store.SetInt("same", 1);
        store.SetInt("changes", 1);
        store.SetString("goes", "x");
        var reports = new List<string[]>();
        store.SavedDataChanged += keys => reports.Add([.. keys]);
        // The values this store set itself are no change to report, although they altered the
        // file.
        Assert.False(store.CheckForChanges());

        var other = new LocalCloudStore(_dir.path);
        other.SetInt("changes", 2);
        other.SetString("new", "y");
        // The key is removed through a preference store opened on the same file, which the cloud
        // store must then see as a change.
        var prefs = new PreferenceStore(_dir.path, LocalCloudStore.FileName);
        prefs.DeleteKey("goes");
        prefs.Save();
        // The writes above may come so close together that the file's time looks the same. Moving
        // it ahead makes the change visible to a check that goes by that time.
        File.SetLastWriteTimeUtc(store.path, DateTime.UtcNow.AddSeconds(5));

        Assert.True(store.CheckForChanges());
        // One report covers the changed, the removed and the added key; "same" is left out because
        // its value is equal. The check also takes the new values in, so the next one finds
        // nothing.
        Assert.Equal(["changes", "goes", "new"], Assert.Single(reports));
        Assert.Equal(2, store.GetInt("changes"));
        Assert.False(store.CheckForChanges());

        // written again with the same values: nothing to report
        File.WriteAllText(store.path, File.ReadAllText(store.path));
        File.SetLastWriteTimeUtc(store.path, DateTime.UtcNow.AddSeconds(10));
        Assert.False(store.CheckForChanges());
        Assert.Single(reports);

        // a value set here is written at once
        store.SetInt("count", 5);
        Assert.Equal(5, new LocalCloudStore(_dir.path).GetInt("count"));
        store.SetString("said", "here");
        Assert.Equal("here", new LocalCloudStore(_dir.path).GetString("said"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_told_once_for_the_file_read_at_start()
    {
        var path = _dir.File(LocalCloudStore.FileName);
        File.WriteAllText(path, """{ "velmora.totalPoints": 1.5, "velmora.sagaLevel": 3 }""");
        using var cap = Log.Capture();
        var store = new LocalCloudStore(_dir.path);
        // The constructor has already read the file and logged the bad entry. Two more
        // synchronizations of the unchanged file must not repeat the line, and the good entry
        // beside the bad one is still read.
        store.Synchronize();
        store.Synchronize();
        Assert.Equal($"{path}: 'velmora.totalPoints' is not a whole number or a text; it is left out", Assert.Single(cap.errors));
        Assert.Equal(3, store.GetInt("velmora.sagaLevel"));
        // the file written anew is read anew
        File.WriteAllText(path, """{ "velmora.totalPoints": true }""");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        store.Synchronize();
        // One line from the first contents and one from the second: a complaint is held back only
        // while the file stays the same, not for good once a key has been named.
        Assert.Equal(2, cap.errors.Count());
    }

    [Fact]
    public void Setting_a_value_never_puts_back_what_another_copy_set_meanwhile()
    {
        var store = new LocalCloudStore(_dir.path);
        store.SetInt("mine", 1);
        store.SetInt("theirs", 1);
        var reports = new List<string[]>();
        store.SavedDataChanged += keys => reports.Add([.. keys]);
        var other = new LocalCloudStore(_dir.path);
        other.SetInt("theirs", 9);
        File.SetLastWriteTimeUtc(store.path, DateTime.UtcNow.AddSeconds(5));

        // This store still remembers theirs as 1 while the file says 9. Writing its own memory
        // back would undo the other copy's change, so setting a value has to take in the file
        // first and then change only its own key.
        store.SetInt("mine", 2);
        var after = new LocalCloudStore(_dir.path);
        Assert.Equal((2, 9), (after.GetInt("mine"), after.GetInt("theirs")));
        // what the other copy changed is reported as a change made elsewhere
        Assert.Equal(["theirs"], Assert.Single(reports));
    }

    [Theory]
    [InlineData("{\"a\": 1")]
    [InlineData("[]")]
    [InlineData("big")]
    public void Problems_with_the_cloud_file_name_it_as_the_cloud_store(string content)
    {
        var path = _dir.File(LocalCloudStore.FileName);
        // "big" is only a marker, swapped here for one character more than the size limit, since
        // an attribute cannot hold a computed string.
        File.WriteAllText(path, content == "big" ? new string(' ', (int)PreferenceStore.MaxFileBytes + 1) : content);
        using var cap = Log.Capture();
        // Constructing the store is enough to read the file and log the problem, so the instance
        // itself is not needed.
        _ = new LocalCloudStore(_dir.path);
        var error = Assert.Single(cap.errors);
        Assert.StartsWith(path + " ", error);
        Assert.Contains("cloud store", error);
        Assert.EndsWith("; starting with an empty cloud store", error);
        Assert.DoesNotContain("preferences", error);
    }
}
