namespace Velmora;

/// <summary>Developer shortcuts; the desktop program switches them on when started with "--dev".</summary>
public static class DevOptions
{
    public static bool enabled;
}
