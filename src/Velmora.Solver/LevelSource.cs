namespace Velmora.Solver;

/// <summary>A problem with the solver's input: one line for the person who ran it, never a stack trace.</summary>
public sealed class InputException(string message) : Exception(message);

/// <summary>A level to solve: its asset, the mode it is played in, and the file it came from.</summary>
public sealed record LevelRef(LevelAsset asset, GameModes mode, string file)
{
    public string name => asset.name;

    /// <summary>The file of the stored winning line, beside the level's own file.</summary>
    public string lineFile => Path.ChangeExtension(file, null) + StoredLine.Extension;
}

/// <summary>Finds levels in a data pack, by name or by file, and the mode each is played in.</summary>
public static class LevelSource
{
    public static string DefaultPack => GameBootstrap.ContentFolder;

    /// <summary>Reads and checks a whole pack; its problems become one message naming the files and fields.</summary>
    public static ContentPack LoadPack(string folder)
    {
        var result = GameBootstrap.LoadContent(folder);
        if (!result.ok)
            throw new InputException($"{folder}: the data pack has {result.errors.Count} problem(s): {string.Join("; ", result.errors.Take(5))}");
        return result.pack!;
    }

    /// <summary>The mode the catalogue plays the level in; null for a level it does not list.</summary>
    public static GameModes? ModeOf(ContentPack pack, LevelAsset level)
    {
        var c = pack.levelsManager;
        if (c.sagaLevels.Contains(level)) return GameModes.Saga;
        if (c.puzzleLevels.Contains(level)) return GameModes.Puzzle;
        if (c.endlessLevels.Contains(level) || c.thirdStageLevels.Contains(level)) return GameModes.Endless;
        if (c.dailyStartingLevels.Contains(level)) return GameModes.Daily;
        return null;
    }

    static GameModes? ModeOfFolder(string file)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file)) ?? "");
        return folder switch
        {
            "saga" => GameModes.Saga,
            "puzzle" => GameModes.Puzzle,
            "endless" => GameModes.Endless,
            "daily" => GameModes.Daily,
            _ => null,
        };
    }

    /// <summary>The file of a pack's level.</summary>
    public static string FileOf(string packFolder, LevelAsset level)
    {
        var levels = Path.Combine(packFolder, "levels");
        var found = Directory.Exists(levels)
            ? Directory.EnumerateFiles(levels, level.name + ".json", SearchOption.AllDirectories).FirstOrDefault()
            : null;
        return found ?? Path.Combine(levels, level.name + ".json");
    }

    /// <summary>Every level the catalogue plays, Saga first, in catalogue order; of Daily, the starting levels.</summary>
    public static List<LevelRef> All(ContentPack pack, string packFolder)
    {
        var c = pack.levelsManager;
        var list = new List<LevelRef>();
        void Add(IEnumerable<LevelAsset> levels, GameModes mode)
        {
            foreach (var l in levels.Distinct())
                list.Add(new LevelRef(l, mode, FileOf(packFolder, l)));
        }

        Add(c.sagaLevels, GameModes.Saga);
        Add(c.puzzleLevels, GameModes.Puzzle);
        Add(c.endlessLevels.Concat(c.thirdStageLevels), GameModes.Endless);
        Add(c.dailyStartingLevels, GameModes.Daily);

        return list;
    }

    /// <summary>
    /// A level by its name in the pack, or by the path of its file. A file outside the pack is read with the pack
    /// around it (a copy, with the file among its levels), through the same checks as the game's own content.
    /// </summary>
    public static (ContentPack pack, LevelRef level) Find(string packFolder, ContentPack pack, string nameOrFile, GameModes? mode = null)
    {
        if (!nameOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            if (!pack.levels.TryGetValue(nameOrFile, out var named))
                throw new InputException($"{nameOrFile}: no level of that name in {packFolder}");
            return (pack, Ref(pack, named, FileOf(packFolder, named), mode));
        }

        var file = Path.GetFullPath(nameOrFile);
        if (!File.Exists(file)) throw new InputException($"{nameOrFile}: cannot be read: no such file");
        var name = Path.GetFileNameWithoutExtension(file);
        var inPack = file.StartsWith(Path.GetFullPath(packFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (inPack && pack.levels.TryGetValue(name, out var own)) return (pack, Ref(pack, own, file, mode));

        var copy = CopyPackWith(packFolder, file);
        try
        {
            return LoadCopy(copy, file, nameOrFile, mode);
        }
        finally
        {
            DeleteCopy(copy);
        }
    }

    /// <summary>Reads a copy of a pack that holds the level file among its levels, through the game's own checks.</summary>
    static (ContentPack pack, LevelRef level) LoadCopy(string copy, string file, string nameOrFile, GameModes? mode)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var result = GameBootstrap.LoadContent(copy);
        if (!result.ok)
        {
            var mine = result.errors.Where(e => e.Contains("/" + name + ".json", StringComparison.Ordinal)).ToList();
            var shown = (mine.Count > 0 ? mine : result.errors.ToList())
                .Select(e => e[(e.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
            throw new InputException($"{nameOrFile}: {string.Join("; ", shown.Take(3))}");
        }

        var loaded = result.pack!;
        return (loaded, Ref(loaded, loaded.levels[name], file, mode ?? ModeOfFolder(file)));
    }

    /// <summary>
    /// A copy of a pack to read level files of one's own with, one after another (<see cref="FindInCopy"/>), without
    /// copying the pack again for each; the caller deletes the folder above it when done.
    /// </summary>
    public static string CopyPack(string packFolder) => CopyPackWith(packFolder, null);

    /// <summary>
    /// As <see cref="Find"/> for a level file outside the pack, read in a copy made by <see cref="CopyPack"/>: the
    /// file takes the place of the one read before it.
    /// </summary>
    public static (ContentPack pack, LevelRef level) FindInCopy(string copy, string file, GameModes? mode, string? previous = null)
    {
        var extra = Path.Combine(copy, "levels", "extra");
        if (previous != null) File.Delete(Path.Combine(extra, Path.GetFileName(previous)));
        Directory.CreateDirectory(extra);
        File.Copy(file, Path.Combine(extra, Path.GetFileName(file)), overwrite: true);
        return LoadCopy(copy, Path.GetFullPath(file), file, mode);
    }

    static LevelRef Ref(ContentPack pack, LevelAsset level, string file, GameModes? mode) =>
        new(level, mode ?? ModeOf(pack, level) ?? ModeOfFolder(file)
            ?? throw new InputException($"{file}: no mode for the level: the catalogue does not list it and its folder names none (use --mode)"), file);

    const string CopyPrefix = "velmora-solver-pack-";

    /// <summary>
    /// Removes a copy made by <see cref="CopyPack"/> with the folder made for it, and nothing else: a path that is not
    /// such a copy is left alone.
    /// </summary>
    public static void DeleteCopy(string copy)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(copy));
        if (root == null || Path.GetFileName(copy) != "content" || !Path.GetFileName(root).StartsWith(CopyPrefix, StringComparison.Ordinal)) return;
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    static string CopyPackWith(string packFolder, string? file)
    {
        var copy = Path.Combine(Path.GetTempPath(), CopyPrefix + Guid.NewGuid().ToString("N"), "content");
        foreach (var source in Directory.EnumerateFiles(packFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(packFolder, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        var levels = Path.Combine(copy, "levels");
        Directory.CreateDirectory(levels);
        if (file == null) return copy;
        // a level of the same name in the pack gives way to the file, where it stands
        var name = Path.GetFileName(file);
        var same = Directory.EnumerateFiles(levels, name, SearchOption.AllDirectories).FirstOrDefault();
        var extra = Path.Combine(levels, "extra");
        Directory.CreateDirectory(extra);
        File.Copy(file, same ?? Path.Combine(extra, name), overwrite: true);
        return copy;
    }
}
