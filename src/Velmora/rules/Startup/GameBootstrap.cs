using Velmora.Engine;

namespace Velmora;

/// <summary>What the program does before the first frame: read the data pack and put the game controller in the scene.</summary>
public static class GameBootstrap
{
    /// <summary>The data pack copied next to the program.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentLoadResult LoadContent(string? folder = null) => ContentPack.Load(folder ?? ContentFolder);

    /// <summary>
    /// Reads the pack; when it has problems, logs one line per problem (so they reach the log file as well as the
    /// console) and a closing line, and returns null.
    /// </summary>
    public static ContentPack? LoadContentOrReport(string? folder = null) => Report(LoadContent(folder), folder);

    /// <summary>The pack of a reading, or null after logging its problems as <see cref="LoadContentOrReport"/> does.</summary>
    public static ContentPack? Report(ContentLoadResult content, string? folder = null)
    {
        if (content.ok) return content.pack;
        foreach (var line in content.errors) Log.Error(line);
        Log.Error($"velmora: the data pack in {folder ?? ContentFolder} has {content.errors.Count} problem(s)");
        return null;
    }

    /// <summary>Creates the controller's object in the current engine; the controller builds the rules when it wakes.</summary>
    public static GameController Start(ContentPack pack, Transform? boardRoot = null, IInputStep? input = null, bool views = true)
    {
        return new GameObject("Game").AddComponent<GameController>(c =>
        {
            c.content = pack;
            c.boardRoot = boardRoot;
            c.inputController = input;
            c.buildViews = views;
        });
    }
}
