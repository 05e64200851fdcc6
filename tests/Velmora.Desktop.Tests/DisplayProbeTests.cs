using System.Net;
using System.Net.Sockets;

namespace Velmora.Desktop.Tests;

/// <summary>X servers that turn the game away: one asks for a key the game does not have, one has no OpenGL.</summary>
public sealed class TurnedAwayDisplays : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmora-xauth-").FullName;
    public readonly XDisplay locked, withoutGlx, resetting;

    /// <summary>An authority file that holds no key.</summary>
    public string NoKeys => Path.Combine(folder, "none");

    public TurnedAwayDisplays()
    {
        // one key of the kind X servers take, for any display, in the authority file's layout
        var key = Path.Combine(folder, "key");
        using (var w = new BinaryWriter(File.Create(key)))
        {
            void Field(byte[] bytes)
            {
                w.Write((byte)(bytes.Length >> 8));
                w.Write((byte)bytes.Length);
                w.Write(bytes);
            }
            w.Write((byte)0xff);
            w.Write((byte)0xff);
            Field([]);
            Field([]);
            Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
            Field(Guid.NewGuid().ToByteArray());
        }
        File.WriteAllBytes(NoKeys, []);
        locked = XDisplay.Private("-auth", key);
        withoutGlx = XDisplay.Private("-extension", "GLX");
        resetting = XDisplay.Resetting();
    }

    public void Dispose()
    {
        locked.Dispose();
        withoutGlx.Dispose();
        resetting.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

// one at a time with the window runs of this process: the probe's connection is the process's own
[Collection(GameStatics.Name)]
public sealed class DisplayProbeTests(TurnedAwayDisplays servers) : IClassFixture<TurnedAwayDisplays>
{
    [Theory]
    // DISPLAY ({closed}: a loopback display whose port nobody listens on), what the program says
    [InlineData("", "velmora: no display to open the window on: DISPLAY is not set")]
    [InlineData(":987", "velmora: the display :987 cannot be opened (no X server answers at /tmp/.X11-unix/X987)")]
    [InlineData("unix:987.0", "velmora: the display unix:987.0 cannot be opened (no X server answers at /tmp/.X11-unix/X987)")]
    [InlineData(":abc", "velmora: DISPLAY ':abc' is not a display name (such as :0 or host:0.0)")]
    [InlineData("foo", "velmora: DISPLAY 'foo' is not a display name")]
    [InlineData(":0.x", "velmora: DISPLAY ':0.x' is not a display name")]
    [InlineData("{closed}", "velmora: the display {closed} cannot be opened (no X server answers at 127.0.0.1, port {port})")]
    [InlineData("{locked}", "velmora: the display {locked} cannot be opened: the X server refused the game (Authorization required")]
    [InlineData("{withoutGlx}", "velmora: the display {withoutGlx} cannot show the game's window: its X server has no GLX (OpenGL) support")]
    public void A_display_the_window_cannot_be_opened_on_stops_the_program_with_one_line(string display, string said)
    {
        var port = ClosedLoopbackPort();
        var names = new Dictionary<string, string>
        {
            ["{closed}"] = $"127.0.0.1:{port - 6000}",
            ["{port}"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["{locked}"] = Name(servers.locked),
            ["{withoutGlx}"] = Name(servers.withoutGlx),
        };
        foreach (var (k, v) in names)
        {
            display = display.Replace(k, v);
            said = said.Replace(k, v);
        }
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = display, ["XAUTHORITY"] = servers.NoKeys },
            TimeSpan.FromSeconds(60), "--frames", "1");
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.StartsWith(said, result.Errors);
        // the X library's own words are in that line, not beside it
        Assert.True(result.Errors.TrimEnd().Split('\n').Length == 1, result.ToString());
    }

    [Fact]
    public void A_window_the_OpenGL_driver_cannot_make_stops_the_program_with_the_drivers_reason()
    {
        // an OpenGL drawn through the X server, which offers no version the window asks for
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = Name(servers.resetting), ["LIBGL_ALWAYS_INDIRECT"] = "1" },
            TimeSpan.FromSeconds(60), "--frames", "1");
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.StartsWith($"velmora: the window could not be opened on the display {Name(servers.resetting)}: GLX: ", result.Errors);
        Assert.True(result.Errors.TrimEnd().Split('\n').Length == 1, result.ToString());
    }

    [Theory]
    // a display name, where the X library connects for it (null: no display name)
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":12.1", "/tmp/.X11-unix/X12")]
    [InlineData("unix:7", "/tmp/.X11-unix/X7")]
    [InlineData("localhost:3", "localhost, port 6003")]
    [InlineData("10.0.0.5:0.0", "10.0.0.5, port 6000")]
    [InlineData("foo", null)]
    [InlineData(":abc", null)]
    [InlineData(":0.x", null)]
    public void A_display_name_is_read_as_the_window_library_reads_it(string display, string? place) =>
        Assert.Equal(place, DisplayProbe.Place(display));

    [Theory]
    // checked in this process, without the program: DISPLAY, what the probe says
    [InlineData(null, "no display to open the window on: DISPLAY is not set (start the game from a desktop session)")]
    [InlineData("", "no display to open the window on: DISPLAY is not set (start the game from a desktop session)")]
    [InlineData(":abc", "DISPLAY ':abc' is not a display name (such as :0 or host:0.0)")]
    [InlineData(":987", "the display :987 cannot be opened (no X server answers at /tmp/.X11-unix/X987)")]
    [InlineData("{withoutGlx}", "the display {withoutGlx} cannot show the game's window: its X server has no GLX (OpenGL) support")]
    [InlineData("{resetting}", null)]
    // the server's own reason, which the X library writes to standard error, is caught into the line
    [InlineData("{locked}", "the display {locked} cannot be opened: the X server refused the game (Authorization required...")]
    public void The_probe_tells_why_a_display_cannot_take_the_window(string? display, string? said)
    {
        var names = new Dictionary<string, string>
        {
            ["{withoutGlx}"] = Name(servers.withoutGlx), ["{resetting}"] = Name(servers.resetting), ["{locked}"] = Name(servers.locked),
        };
        foreach (var (k, v) in names)
        {
            display = display?.Replace(k, v);
            said = said?.Replace(k, v);
        }
        // the X library reads the process's own environment for its keys: none while the probe runs
        var standardError = StandardErrorTarget();
        var keys = Environment.GetEnvironmentVariable("XAUTHORITY");
        SetNativeEnvironment("XAUTHORITY", servers.NoKeys, 1);
        string? problem;
        try
        {
            problem = DisplayProbe.Check(display, TimeSpan.FromSeconds(10));
        }
        finally
        {
            if (keys is null) UnsetNativeEnvironment("XAUTHORITY");
            else SetNativeEnvironment("XAUTHORITY", keys, 1);
        }
        // what the X library wrote was caught on the way, and standard error is the process's own again
        Assert.Equal(standardError, StandardErrorTarget());
        // "...": the line begins so
        if (said is null || !said.EndsWith("...", StringComparison.Ordinal)) Assert.Equal(said, problem);
        else
        {
            Assert.StartsWith(said[..^3], problem);
            // on one line, the library's own words and all
            Assert.DoesNotContain('\n', problem!);
            Assert.EndsWith(")", problem);
        }
    }

    static string StandardErrorTarget() => new FileInfo("/proc/self/fd/2").LinkTarget ?? "";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetNativeEnvironment(string name);

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_is_given_up()
    {
        // a server that accepts and says nothing, as a remote display behind a dead link
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var display = $"127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port - 6000}";
            Assert.Equal($"the display {display} cannot be opened (no answer within 1 s)", DisplayProbe.Check(display, TimeSpan.FromSeconds(1)));
        }
        finally
        {
            // the connection is dropped: the waiting probe ends
            silent.Stop();
        }
    }

    [Fact]
    public void A_connection_dropped_without_a_word_is_tried_again()
    {
        // as a server starting afresh drops whoever connects meanwhile: the first connection is closed unanswered,
        // the next ones reach a real server
        var real = Name(servers.resetting);
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var connections = 0;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                var client = await server.AcceptTcpClientAsync();
                if (Interlocked.Increment(ref connections) == 1)
                {
                    client.Dispose();
                    continue;
                }
                var x = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await x.ConnectAsync(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{real.TrimStart(':')}"));
                var near = client.GetStream();
                var far = new NetworkStream(x, ownsSocket: true);
                _ = near.CopyToAsync(far).ContinueWith(_ => far.Dispose());
                _ = far.CopyToAsync(near).ContinueWith(_ => client.Dispose());
            }
        });
        try
        {
            var display = $"127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port - 6000}";
            Assert.Null(DisplayProbe.Check(display, TimeSpan.FromSeconds(10)));
            Assert.True(connections >= 2, $"{connections} connection(s)");
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public void The_probe_keeps_its_connection_until_the_window_library_has_its_own()
    {
        var display = Name(servers.resetting);
        DisplayProbe.Start(display);
        try
        {
            Assert.Null(DisplayProbe.Problem());
            // a name the server learns from one client; a server left without clients starts afresh and forgets it
            var name = "VELMORA_PROBE_" + Guid.NewGuid().ToString("N");
            var first = Connect(display);
            Assert.NotEqual(0, XInternAtom(first, name, onlyIfExists: 0));
            XCloseDisplay(first);
            var second = Connect(display);
            Assert.True(XInternAtom(second, name, onlyIfExists: 1) != 0, "the server started afresh: the probe had let its connection go");
            XCloseDisplay(second);
        }
        finally
        {
            DisplayProbe.Release();
        }
    }

    /// <summary>A connection of the test's own, tried again while the server starts afresh.</summary>
    static nint Connect(string display)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        nint x;
        while ((x = XOpenDisplay(display)) == 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(x != 0, $"{display} could not be opened");
        return x;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern nint XInternAtom(nint display, string name, int onlyIfExists);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    static string Name(XDisplay display)
    {
        Assert.True(display.Name is not null, "no Xvfb for the test: " + display.Problem);
        return display.Name!;
    }

    static int ClosedLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
