using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Velmora.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, WindowsEditor, OSXPlayer, Android }

/// <summary>The application's version and platform, and opening links in the system browser.</summary>
public static class Application
{
    static string? _version;

    /// <summary>The version of the program (the entry assembly's informational version without build metadata).</summary>
    public static string version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    /// <summary>
    /// The platform the game's platform rules read. The desktop build stands for the game's main platform, the
    /// phone, on whatever system it runs: it signs in, sends its analytics and offers what the phone offers, through
    /// the local layers. Tests set the other platforms to check their rules.
    /// </summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Android;

    /// <summary>Starts the browser; replaced by tests.</summary>
    internal static Func<ProcessStartInfo, bool> startProcess = psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>
    /// Opens an http or https address in the system browser. The address is handed to the opener as one
    /// argument, never through a shell. Other schemes are refused and logged. Returns whether a browser was started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var psi = new ProcessStartInfo
        {
            FileName = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
                : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        try
        {
            return startProcess(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"could not open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && url.IndexOfAny(['\n', '\r', '\0']) < 0
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
