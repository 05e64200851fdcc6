namespace Velmora.Desktop.Tests;

/// <summary>The files written at the end: the temporary file beside each, and the check made at start.</summary>
public sealed class OutputFileTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("velmora-output-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // a picture's temporary file keeps the extension that names its format (whatever its case); other files get .tmp after theirs
    [InlineData("shot.png", ".shot.{pid}.tmp.png")]
    [InlineData("SHOT.PNG", ".SHOT.{pid}.tmp.png")]
    [InlineData("a.b.png", ".a.b.{pid}.tmp.png")]
    [InlineData("screen.txt", ".screen.txt.{pid}.tmp")]
    [InlineData("screen", ".screen.{pid}.tmp")]
    [InlineData("shot.png.txt", ".shot.png.txt.{pid}.tmp")]
    public void The_temporary_file_lies_beside_the_target_hidden_and_named_by_the_process(string name, string temporary)
    {
        var full = Path.Combine(_folder, name);
        Assert.Equal(Path.Combine(_folder, temporary.Replace("{pid}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            OutputFile.Temporary(full));
    }

    [Fact]
    public void Files_that_can_be_written_are_no_problem_and_the_check_leaves_nothing_behind()
    {
        var options = new DesktopOptions { Screenshot = Path.Combine(_folder, "shot.png"), Describe = Path.Combine(_folder, "screen.txt") };
        Assert.Null(OutputFile.Problem(options));
        Assert.Null(OutputFile.Problem(new DesktopOptions()));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        // a file that is there already is written over at the end: no problem either, and it is left as it was
        File.WriteAllText(options.Screenshot, "old");
        Assert.Null(OutputFile.Problem(options));
        Assert.Equal("old", File.ReadAllText(options.Screenshot));
        Assert.Equal([options.Screenshot], Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    // which option, the file ({folder}: the test's own folder), the line said
    [InlineData("screenshot", "{folder}", "--screenshot: {folder} is a folder; only a regular file or a new path is written; nothing was started")]
    [InlineData("describe", "{folder}", "--describe: {folder} is a folder; only a regular file or a new path is written; nothing was started")]
    // a folder in which nobody may make a file, whoever runs the test: the reason names the file asked for
    [InlineData("describe", "/proc/self/screen.txt", "--describe: /proc/self/screen.txt could not be written: ")]
    [InlineData("screenshot", "/proc/self/shot.png", "--screenshot: /proc/self/shot.png could not be written: ")]
    public void A_file_that_cannot_be_written_is_named_with_its_option(string option, string path, string said)
    {
        path = path.Replace("{folder}", _folder);
        var options = option == "screenshot" ? new DesktopOptions { Screenshot = path } : new DesktopOptions { Describe = path };
        var problem = OutputFile.Problem(options);
        Assert.NotNull(problem);
        Assert.StartsWith(said.Replace("{folder}", _folder), problem);
        Assert.EndsWith("; nothing was started", problem);
        Assert.DoesNotContain(".tmp", problem);
    }

    [Fact]
    public void The_write_at_the_end_replaces_a_regular_file_and_nothing_else()
    {
        var target = Path.Combine(_folder, "screen.txt");
        OutputFile.Write(target, "one"u8);
        OutputFile.Write(target, "two"u8);
        Assert.Equal("two", File.ReadAllText(target));

        // a link put in its place while the game ran is not written through nor replaced
        var kept = Path.Combine(_folder, "kept.txt");
        File.WriteAllText(kept, "keep");
        File.Delete(target);
        File.CreateSymbolicLink(target, kept);
        var e = Assert.Throws<Velmora.Engine.FileRefusedException>(() => OutputFile.Write(target, "three"u8));
        Assert.Equal($"{target} is a symbolic link; only a regular file or a new path is written", e.Message);
        Assert.Equal(kept, new FileInfo(target).LinkTarget);
        Assert.Equal("keep", File.ReadAllText(kept));

        // nor is a link where its temporary file goes
        File.Delete(target);
        File.CreateSymbolicLink(OutputFile.Temporary(target), kept);
        Assert.ThrowsAny<IOException>(() => OutputFile.Write(target, "four"u8));
        Assert.Equal("keep", File.ReadAllText(kept));
        Assert.False(File.Exists(target));
        File.Delete(OutputFile.Temporary(target));
        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_screenshot_is_checked_first_and_the_description_after_it()
    {
        var problem = OutputFile.Problem(new DesktopOptions { Screenshot = Path.Combine(_folder, "shot.png"), Describe = _folder });
        Assert.StartsWith("--describe: ", problem);
        problem = OutputFile.Problem(new DesktopOptions { Screenshot = _folder, Describe = _folder });
        Assert.StartsWith("--screenshot: ", problem);
    }

    [Fact]
    public void The_reason_names_the_file_asked_for_and_a_refusal_names_its_folder()
    {
        var full = Path.Combine(_folder, "shot.png");
        var temp = OutputFile.Temporary(full);
        Assert.Equal($"the folder {_folder} does not let the game write", OutputFile.Reason(new UnauthorizedAccessException(temp), temp, full));
        Assert.Equal($"Disk full writing {full}", OutputFile.Reason(new IOException($"Disk full writing {temp}"), temp, full));
    }
}
