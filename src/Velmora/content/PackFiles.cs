namespace Velmora;

/// <summary>
/// Finds the JSON files of one folder of the data pack. Links are followed only when they stay inside the
/// pack and do not lead back into a folder being walked; any other link is reported once and skipped.
/// </summary>
internal static class PackFiles
{
    /// <summary>Links followed in one path before it counts as a loop (the limit Linux itself applies).</summary>
    private const int MaxLinkHops = 40;

    /// <summary>A folder's JSON files; replaced by tests.</summary>
    internal static Func<string, string[]> jsonFilesOf = static folder => Directory.GetFiles(folder, "*.json");

    /// <param name="report">called with the path of a link that is not followed and the reason</param>
    public static List<string> FindJson(string root, string dir, bool recursive, Action<string, string> report)
    {
        var files = new List<string>();
        var realRoot = RealPath(root) ?? Path.GetFullPath(root);
        var walking = new List<string>();
        Walk(dir);
        return files;

        void Walk(string folder)
        {
            if (!Follows(folder, isFolder: true, out var real)) return;
            walking.Add(real);
            string[] found, subs;
            try
            {
                found = jsonFilesOf(folder);
                subs = recursive ? Directory.GetDirectories(folder) : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report(folder, $"the folder cannot be read: {e.Message}");
                found = subs = [];
            }
            foreach (var file in found.Order(StringComparer.Ordinal))
                if (Follows(file, isFolder: false, out _)) files.Add(file);
            foreach (var sub in subs.Order(StringComparer.Ordinal)) Walk(sub);
            walking.RemoveAt(walking.Count - 1);
        }

        bool Follows(string path, bool isFolder, out string real)
        {
            real = Path.GetFullPath(path);
            if (LinkTarget(path) is null)
            {
                real = walking.Count > 0 ? Path.Combine(walking[^1], Path.GetFileName(path)) : RealPath(path) ?? real;
                return true;
            }
            if (RealPath(path) is not { } target)
            {
                report(path, "the link loops or its target is missing; not followed");
                return false;
            }
            real = target;
            if (!IsInside(target, realRoot))
            {
                report(path, $"the link points outside the content folder (to {target}); not followed");
                return false;
            }
            if (isFolder && walking.FirstOrDefault(w => IsInside(w, target)) is { } walked)
            {
                var back = Path.GetRelativePath(realRoot, walked).Replace('\\', '/');
                report(path, $"the folder link leads back to {(back == "." ? "the content folder" : back)}; not followed");
                return false;
            }
            return true;
        }
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies below it.</summary>
    public static bool IsInside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative == "." || (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative));
    }

    /// <summary>The full path with every link along it resolved; null when the links loop or one is broken.</summary>
    public static string? RealPath(string path)
    {
        var hops = 0;
        return Resolve(Path.GetFullPath(path));

        string? Resolve(string full)
        {
            var current = Path.GetPathRoot(full)!;
            var parts = full[current.Length..].Split(
                [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
            foreach (var part in parts)
            {
                var next = Path.Combine(current, part);
                if (LinkTarget(next) is { } target)
                {
                    if (++hops > MaxLinkHops) return null;
                    if (Resolve(Path.GetFullPath(target, current)) is not { } resolved) return null;
                    next = resolved;
                }
                current = next;
            }
            return current;
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
