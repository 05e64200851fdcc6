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
        using var keep = OddFiles.Make(kind, path);
        var e = OddFiles.Within(() => Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes(path, 1 << 20)), path);
        Assert.Equal(FileRefusal.NotAFile, e.reason);
        Assert.Equal($"{path} is {named}, not a file", e.Message);
    }

    [Fact]
    public void A_file_past_the_limit_is_refused_and_one_at_it_is_read()
    {
        var path = _dir.File("f");
        File.WriteAllText(path, "\uFEFF0123456789");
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
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
            Assert.Equal(FileRefusal.InUse, Assert.Throws<FileRefusedException>(() => PlainFile.ReadAllBytes(path, 10)).reason);
        Assert.Equal("x", PlainFile.ReadAllText(path, 10));
        Assert.Throws<UnauthorizedAccessException>(() => PlainFile.ReadAllBytes(OddFiles.Unreadable, 10));
    }

    [Theory]
    [InlineData("link", FileRefusal.Link)]
    [InlineData("dangling link", FileRefusal.Link)]
    [InlineData("pipe", FileRefusal.NotAFile)]
    [InlineData("folder", FileRefusal.NotAFile)]
    public void Writes_never_follow_a_link_nor_wait_on_a_pipe(string kind, FileRefusal reason)
    {
        using var outside = new TempDir();
        var victim = outside.File("victim");
        File.WriteAllText(victim, "keep");
        var path = _dir.File("out.log");
        if (kind == "link") File.CreateSymbolicLink(path, victim);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, outside.File("made"));
        else OddFiles.Make(kind, path);

        foreach (var append in new[] { true, false })
        {
            var e = OddFiles.Within(() => Assert.Throws<FileRefusedException>(() => PlainFile.OpenWrite(path, append)), path);
            Assert.Equal(reason, e.reason);
        }
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal(["victim"], outside.Files());
    }

    [Fact]
    public void A_write_replaces_or_appends_to_a_regular_file()
    {
        var path = _dir.File("out.log");
        using (var s = PlainFile.OpenWrite(path, append: true)) s.Write("one\n"u8);
        using (var s = PlainFile.OpenWrite(path, append: true)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        using (var s = PlainFile.OpenWrite(path, append: false)) s.Write("3"u8);
        Assert.Equal("3", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
    }

    [Theory]
    [InlineData("missing", FileKind.None, FileKind.None)]
    [InlineData("file", FileKind.Regular, FileKind.Regular)]
    [InlineData("link", FileKind.Link, FileKind.Regular)]
    [InlineData("dangling link", FileKind.Link, FileKind.None)]
    [InlineData("pipe", FileKind.Pipe, FileKind.Pipe)]
    public void What_stands_at_a_path_is_told_with_and_without_following_links(string kind, FileKind own, FileKind followed)
    {
        var path = _dir.File("p");
        var file = _dir.File("file");
        File.WriteAllText(file, "");
        if (kind == "file") File.WriteAllText(path, "");
        else if (kind == "link") File.CreateSymbolicLink(path, file);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, _dir.File("none"));
        else if (kind == "pipe") OddFiles.Pipe(path);
        Assert.Equal(own, PlainFile.KindOf(path, followLinks: false));
        Assert.Equal(followed, PlainFile.KindOf(path));
    }
}
