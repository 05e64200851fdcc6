using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>What the sounds cost at start-up: the whole bank, and one board's music loop.</summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    [Benchmark]
    public SoundBankAsset SynthesiseBank() => SoundBankAsset.Synthesise();

    [Benchmark]
    public Velmora.Engine.AudioClip MusicLoop() => MusicSynth.Make("music_meadow");
}
