using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The tests that set up the game's shared state (contexts, the current frame) run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}

/// <summary>A test of the game in this process: a data folder of its own, deleted afterwards with the engine's frame put back.</summary>
public abstract class GameDataTest : IDisposable
{
    protected readonly string _data = Directory.CreateTempSubdirectory("velmora-game-").FullName;

    public void Dispose()
    {
        DataFolder.overridePath = null;
        Frame.Current = new Frame();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
