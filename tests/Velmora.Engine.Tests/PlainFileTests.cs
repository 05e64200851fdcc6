/*
 * Checks how regular files are read, written and moved aside, and how anything else standing at a
 * path is refused. Each test builds its scene in a temporary folder of its own, calls PlainFile or
 * AtomicFile, then compares the exception, the text left on disk and the folder listing. The test
 * framework makes a new instance of the class per test case, so the folder lives for one case and
 * Dispose deletes it. AtomicFile keeps its clock and its move in static fields, so a test that
 * swaps one has to put the saved value back in a finally block.
 */
using System.Text;
using Velmora.Testing;

namespace Velmora.Engine.Tests;

public class PlainFileTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("folder", "a folder")]
    [InlineData("socket", "a socket")]
    public void Only_regular_files_are_read_and_nothing_waits_on_what_stands_in_their_place(string kind, string named)
    {
        var path = _dir.File("thing");
        // The handle stays open until the test ends, so whatever it keeps alive at the path is
        // still there when the read is tried.
        using var keep = OddFiles.Make(kind, path);
        var e = OddFiles.Within(() => Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes(path, 1 << 20)), path);
        Assert.Equal(FileRefusal.NotAFile, e.reason);
        Assert.Equal($"{path} is {named}, not a file", e.Message);
    }

    [Fact]
    public void A_file_past_the_limit_is_refused_and_one_at_it_is_read()
    {
        var path = _dir.File("f");
        // The leading mark takes three bytes in UTF-8 and the ten digits one each, which makes the
        // 13 bytes the limits below are set around.
        File.WriteAllText(path, "\uFEFF0123456789");
        // A limit equal to the size is accepted, and the mark counts towards the size although it
        // is dropped from the text returned.
        Assert.Equal("0123456789", PlainFile.ReadAllText(path, 13));
        var e = Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes(path, 12));
        Assert.Equal(FileRefusal.TooLarge, e.reason);
        Assert.StartsWith($"{path} is 13 bytes", e.Message);
    }

    [Fact]
    public void A_file_another_program_holds_is_refused_as_in_use()
    {
        var path = _dir.File("f");
        File.WriteAllText(path, "x");
        // The stream is closed as soon as the assert is done, so the read after it succeeds and
        // shows that only the open handle caused the refusal.
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
            Assert.Equal(FileRefusal.InUse, Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes(path, 10)).reason);
        Assert.Equal("x", PlainFile.ReadAllText(path, 10));
        // A lack of permission keeps the system's own exception type and is not turned into a
        // FileRefusedException.
        Assert.Throws<UnauthorizedAccessException>(() => PlainFile.ReadAllBytes(OddFiles.Unreadable, 10));
    }

    [Theory]
    [InlineData("link", FileRefusal.Link)]
    [InlineData("dangling link", FileRefusal.Link)]
    [InlineData("pipe", FileRefusal.NotAFile)]
    [InlineData("folder", FileRefusal.NotAFile)]
    public void Writes_never_follow_a_link_nor_wait_on_a_pipe(string kind, FileRefusal reason)
    {
        // A second folder holds the link targets, so a write that went through a link would change
        // something there and show in the checks at the end.
        using var outside = new TempDir();
        var victim = outside.File("victim");
        File.WriteAllText(victim, "keep");
        var path = _dir.File("out.log");
        if (kind == "link") File.CreateSymbolicLink(path, victim);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, outside.File("made"));
        else OddFiles.Make(kind, path);

        // Both modes are tried because each would do its own harm through a link: appending adds
        // to the target, replacing empties it.
        foreach (var append in new[] { true, false })
        {
            var e = OddFiles.Within(() => Assert.Throws<FileRefusedException>(() => PlainFile.OpenWrite(path, append)), path);
            Assert.Equal(reason, e.reason);
        }
        Assert.Equal("keep", File.ReadAllText(victim));
        // Opening through the dangling link would have created "made", so a listing with the
        // victim alone shows that the link was not followed.
        Assert.Equal(["victim"], outside.Files());
    }

    [Fact]
    public void A_write_replaces_or_appends_to_a_regular_file()
    {
        var path = _dir.File("out.log");
        // The first append also has to create the file. Each stream is closed before the next
        // open, so the second append starts from what is on disk.
        using (var s = PlainFile.OpenWrite(path, append: true)) s.Write("one\n"u8);
        using (var s = PlainFile.OpenWrite(path, append: true)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        // The new text is shorter than the old on purpose: a write that did not cut the file first
        // would leave "3ne\ntwo\n".
        using (var s = PlainFile.OpenWrite(path, append: false)) s.Write("3"u8);
        Assert.Equal("3", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
    }

    // what stands at the path; what it is, its own and through its link; and what a message calls it
    [Theory]
    [InlineData("missing", FileKind.None, FileKind.None, "missing")]
    [InlineData("file", FileKind.Regular, FileKind.Regular, "a file")]
    [InlineData("link", FileKind.Link, FileKind.Regular, "a symbolic link")]
    [InlineData("dangling link", FileKind.Link, FileKind.None, "a symbolic link")]
    [InlineData("pipe", FileKind.Pipe, FileKind.Pipe, "a named pipe")]
    [InlineData("folder", FileKind.Folder, FileKind.Folder, "a folder")]
    [InlineData("socket", FileKind.Socket, FileKind.Socket, "a socket")]
    [InlineData("device", FileKind.Link, FileKind.Device, "a symbolic link")]
    public void What_stands_at_a_path_is_told_with_and_without_following_links(string kind, FileKind own, FileKind followed, string name)
    {
        var path = _dir.File("p");
        var file = _dir.File("file");
        File.WriteAllText(file, "");
        // Stays null for the kinds that need nothing held open; a using statement accepts null and
        // does nothing at its end.
        IDisposable? keep = null;
        if (kind == "file") File.WriteAllText(path, "");
        else if (kind == "link") File.CreateSymbolicLink(path, file);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, _dir.File("none"));
        else if (kind != "missing") keep = OddFiles.Make(kind, path);
        using (keep)
        {
            // The two answers differ only for links. The device row expects a link of its own too,
            // because OddFiles puts a link to a device at the path.
            Assert.Equal(own, PlainFile.KindOf(path, followLinks: false));
            Assert.Equal(followed, PlainFile.KindOf(path));
            Assert.Equal(name, PlainFile.Name(own));
        }
        // a device is named for what the link leads to once it is followed
        if (kind == "device") Assert.Equal("a device", PlainFile.Name(followed));
    }
}

public class PlainFileMessageTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Theory]
    // what stands at the path, read or written: the exception and its message, which names the file once
    [InlineData("missing", false, typeof(FileNotFoundException), "{0} does not exist")]
    [InlineData("under a file", true, typeof(IOException), "{0} cannot be opened: ")]
    [InlineData("held", false, typeof(FileRefusedException), "{0} is in use by another program")]
    [InlineData("link", true, typeof(FileRefusedException), "{0} is a symbolic link; it is not followed")]
    [InlineData("device", true, typeof(FileRefusedException), "{0} is a device, not a file")]
    [InlineData("loop", false, typeof(IOException), "{0} cannot be opened: ")]         // a link to itself is no refused link
    [InlineData("unreadable", false, typeof(UnauthorizedAccessException), "{0} cannot be opened: ")]
    public void Refusals_name_the_file(string kind, bool write, Type type, string message)
    {
        // "missing" has no case in the switch below, so nothing is created and this path is used
        // as it is.
        var path = _dir.File("f");
        FileStream? held = null;
        switch (kind)
        {
            case "under a file":
                File.WriteAllText(path, "");
                // A regular file now stands where a parent folder is needed, so the open fails for
                // a reason other than a missing file.
                path = Path.Combine(path, "inside");
                break;
            case "held":
                File.WriteAllText(path, "x");
                // Held open past the switch and released by the using block, which spans the
                // attempt to read.
                held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                break;
            case "link":
                File.WriteAllText(_dir.File("target"), "");
                File.CreateSymbolicLink(path, _dir.File("target"));
                break;
            case "device":
                path = "/dev/null";
                break;
            case "loop":
                File.CreateSymbolicLink(path, path);
                break;
            case "unreadable":
                path = OddFiles.Unreadable;
                break;
        }
        using (held)
        {
            // ThrowsAny takes every exception type so that one lambda serves all rows. The exact
            // type is checked afterwards by IsType, which rejects subclasses: a
            // FileNotFoundException would not pass for the IOException of "under a file".
            var e = Assert.ThrowsAny<Exception>(() =>
            {
                if (write) PlainFile.OpenWrite(path, append: false).Dispose();
                else PlainFile.ReadAllBytes(path, 100);
            });
            Assert.IsType(type, e);
            // Only the start is compared, since the templates ending in a colon are followed by
            // wording from the system.
            Assert.StartsWith(string.Format(message, path), e.Message);
        }
    }

    [Fact]
    public void A_file_that_holds_more_than_its_size_said_is_refused_not_cut_short()
    {
        // the system's files report no size and hold lines all the same, like a file that grew while it was read
        var e = Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes("/proc/self/status", 1 << 20));
        // The limit of 1 << 20 is 1,048,576 bytes, far more than these few lines, so the refusal
        // comes from reading more than the reported size and not from passing the limit.
        Assert.Equal(FileRefusal.TooLarge, e.reason);
    }

    /// <summary>
    /// The first message already starts with the path and comes back unchanged; the second gets the
    /// path and a colon put before it.
    /// </summary>
    [Theory]
    [InlineData("/data/save.dat: no space left", "/data/save.dat: no space left")]
    [InlineData("no space left", "/data/save.dat: no space left")]
    public void A_fault_is_described_naming_the_file_once(string message, string described) =>
        Assert.Equal(described, PlainFile.Describe("/data/save.dat", new IOException(message)));
}

public class AtomicFileTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Text_is_written_without_a_byte_order_mark_into_a_folder_made_for_it()
    {
        var path = _dir.File("new/sub/prefs.json");
        AtomicFile.WriteAllText(path, "é");
        // Bytes are compared because reading the file as text would silently drop a byte order
        // mark.
        Assert.Equal("é"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_refused_and_left_as_it_is()
    {
        var path = _dir.File("save.dat");
        Directory.CreateDirectory(path);
        var e = Assert.Throws<FileRefusedException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.Equal(FileRefusal.NotAFile, e.reason);
        Assert.Equal($"{path} is a folder, not a file", e.Message);
        // The folder is still empty, and the listing after it, which holds files but not folders,
        // shows that no temporary file was left beside it.
        Assert.Empty(Directory.GetFileSystemEntries(path));
        Assert.Empty(_dir.Files());
    }

    [Fact]
    public void A_write_removes_only_the_stale_temporaries_of_its_own_file()
    {
        var path = _dir.File("save.dat");
        // One minute beyond the age limit, so the backdated files are clearly stale when the write
        // looks at them.
        var stale = DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1);
        // Leaves a half-written file under the given name, backdated when it is to count as stale,
        // and returns the name for the final listing.
        string Stray(string name, bool old)
        {
            var p = _dir.File(name);
            File.WriteAllText(p, "half");
            if (old) File.SetLastWriteTimeUtc(p, stale);
            return name;
        }
        Stray("save.dat.1a2b.tmp", old: true);
        // A temporary name without a token in the middle belongs to this file as well and is
        // removed when stale.
        Stray("save.dat.tmp", old: true);
        var fresh = Stray("save.dat.3c4d.tmp", old: false);
        var another = Stray("save.dat2.5e6f.tmp", old: true); // another file's, whose name starts the same
        AtomicFile.WriteAllText(path, "whole");
        Assert.Equal(["save.dat", fresh, another], _dir.Files());
    }

    [Fact]
    public void Moving_aside_takes_the_next_free_number_and_gives_up_after_a_thousand()
    {
        var path = _dir.File("save.dat");
        // The clock is fixed so that the names MoveAside will try are known beforehand and can be
        // occupied.
        var clock = AtomicFile.clock;
        AtomicFile.clock = () => new DateTime(2026, 3, 4, 5, 6, 7);
        try
        {
            var first = $"{path}.broken-20260304-050607";
            File.WriteAllText(first, "");
            // The name without a number counts as the first, so filling 2 to 999 takes 999 names
            // and leaves 1000 as the only one free.
            for (var n = 2; n < 1000; n++) File.WriteAllText($"{first}-{n}", "");
            File.WriteAllText(path, "broken");
            Assert.Equal($"{first}-1000", AtomicFile.MoveAside(path));
            Assert.Equal("broken", File.ReadAllText($"{first}-1000"));

            // The move above took the last free name, so this one must fail and leave the file
            // where it was.
            File.WriteAllText(path, "again");
            var e = Assert.Throws<IOException>(() => AtomicFile.MoveAside(path));
            Assert.Equal($"{path} could not be moved aside: every name for it is taken", e.Message);
            Assert.Equal("again", File.ReadAllText(path));
        }
        finally
        {
            AtomicFile.clock = clock;
        }
    }

    [Fact]
    public void A_file_standing_in_the_way_of_a_move_aside_is_never_replaced()
    {
        var (from, to) = (_dir.File("save.dat"), _dir.File("save.dat.broken-1"));
        File.WriteAllText(from, "broken");
        File.WriteAllText(to, "kept earlier");
        // The move is called directly because MoveAside would pick a free name; this checks the
        // step beneath it, which must fail rather than overwrite.
        Assert.ThrowsAny<IOException>(() => AtomicFile.move(from, to));
        Assert.Equal("broken", File.ReadAllText(from));
        Assert.Equal("kept earlier", File.ReadAllText(to));
    }

    [Fact]
    public void A_link_to_a_folder_in_place_of_the_file_is_replaced_and_the_folder_left_alone()
    {
        using var outside = new TempDir();
        var path = _dir.File("save.dat");
        File.CreateSymbolicLink(path, outside.path);
        AtomicFile.WriteAllText(path, "whole");
        // Links are not followed here, because the question is whether the link itself gave way to
        // a regular file. A real folder at the path is refused instead.
        Assert.Equal(FileKind.Regular, PlainFile.KindOf(path, followLinks: false));
        Assert.Equal("whole", File.ReadAllText(path));
        Assert.Empty(outside.Files());
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("folder", null)]
    [InlineData("file", "text")]
    public void Reading_gives_the_text_or_nothing_when_no_file_stands_there(string kind, string? text)
    {
        var path = _dir.File("prefs.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind == "file") File.WriteAllText(path, "text");
        // Null stands for "no file here", a folder included, which keeps it apart from the empty
        // text of an empty file.
        Assert.Equal(text, AtomicFile.ReadAllTextOrNull(path));
    }
}
