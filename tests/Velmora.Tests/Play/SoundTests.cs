/*
 * Checks which clips the game asks the audio layer to play, and on which channel, by running a
 * whole game through a driver. A test usually puts a request entity into the sound context, steps
 * the driver so that the systems handle it, then reads the queued clips back with Played. Requests
 * do nothing until a step, and reading empties the queue, so each assertion covers just the steps
 * since the previous read. The last tests watch the music source instead, which follows the
 * current board, the music setting and cutscenes.
 */
using Velmora.Engine;
using Velmora.Tests.Driver;
using Xunit;

namespace Velmora.Tests.Play;

/// <summary>The sound manager on the real systems: requests are heard by the Sound event systems.</summary>
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so each starts on its own driver;
    /// the counter tests rely on this for their first values.
    /// </summary>
    readonly GameDriver _driver = new();
    readonly SoundManager _manager;
    readonly List<AudioRequest> _drained = new();

    SoundContext sound => _driver.contexts.sound;
    SoundBankAsset bank => sound.soundBank.obj;

    public SoundTests()
    {
        // the one the game controller made at start-up
        _manager = _driver.contexts.refs.soundManager.obj;
        Assert.True(sound.isSoundOn);
        // Throws away whatever start-up queued, so that a test's first read holds only its own
        // sounds.
        Played();
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>The clips played once since the last call, oldest first, with their channel.</summary>
    List<string> Played(bool withChannel = false)
    {
        // Draining takes requests of every kind off the queue; those that are not one-shots are
        // filtered out below and cannot be read later.
        _driver.frame.audio.Drain(_drained);
        return _drained.Where(r => r.kind == AudioRequestKind.PlayOneShot)
            .Select(r => withChannel ? r.source.gameObject.name + ":" + r.clip!.name : r.clip!.name).ToList();
    }

    void Request(AudioClip clip, bool overJingle = false) => _manager.CreatePlaySoundEntity(clip, overJingle);

    void Jingle(AudioClip clip) => sound.CreateEntity().AddPlayJingle(clip);

    [Fact]
    public void A_jingle_silences_ordinary_sounds_for_four_seconds()
    {
        Jingle(bank.gameOverWin);
        Request(bank.touch);
        Request(bank.dropReturn, overJingle: true);
        _driver.Step();
        Assert.Equal(["gameOverWin", "dropReturn"], Played());

        // 38 steps of 0.1 s make 3.8 s and the next step 3.9 s, on top of the short first one:
        // still inside the four seconds, so the touch is dropped, not postponed. Three more steps
        // pass 4.2 s and the jingle's component is gone.
        _driver.Steps(38, 0.1f);
        Request(bank.touch);
        _driver.Step(0.1f);
        Assert.Empty(Played());
        Assert.True(sound.hasPlayJingle);

        _driver.Steps(3, 0.1f);
        Assert.False(sound.hasPlayJingle);
        Request(bank.touch);
        _driver.Step();
        Assert.Equal(["touch"], Played());
    }

    [Fact]
    public void A_second_jingle_takes_the_first_ones_place_and_ends_with_the_first_ones_time()
    {
        Jingle(bank.gameOverWin);
        _driver.Step(0.1f);
        Assert.Equal(["gameOverWin"], Played());
        _driver.Steps(10, 0.1f);
        Jingle(bank.gameOverLoss);
        _driver.Step(0.1f);
        Assert.Equal(["gameOverLoss"], Played());
        Assert.Single(sound.GetEntities(), e => e.hasPlayJingle);
        Assert.Same(bank.gameOverLoss, sound.playJingle.sound);

        // The first jingle has by now run 0.1 + 1.0 + 0.1 = 1.2 s. Thirty more steps bring it to
        // 4.2 s, but the second only to about 3.1 s, so the component can be gone only if the
        // second inherited the first one's clock.
        _driver.Steps(30, 0.1f);
        Assert.False(sound.hasPlayJingle);
    }

    [Fact]
    public void With_sound_off_nothing_plays_not_even_a_jingle()
    {
        sound.isSoundOn = false;
        Jingle(bank.gameOverWin);
        Request(bank.touch, overJingle: true);
        sound.CreateEntity().AddPlayDeathSound("glassGolem");
        _driver.Step();
        Assert.Empty(Played());
    }

    [Fact]
    public void Clips_play_on_the_channel_the_bank_names()
    {
        // All three go in as ordinary requests; the loss clip still lands on Jingles, because the
        // channel comes from the clip's entry in the bank and not from the kind of request.
        Request(bank.touch);
        Request(bank.zoomIn);
        Request(bank.gameOverLoss);
        _driver.Step();
        Assert.Equal(["SoundManager:touch", "Interface:zoomIn", "Jingles:gameOverLoss"], Played(withChannel: true));

        _driver.ExpectError("null sound file");
        using var log = Log.Capture();
        // Called directly, the manager acts at once, so no step is needed before the checks.
        _manager.PlaySound(null);
        Assert.Contains("null sound file", log.errors);
        bank.fileToFolderMap["touch"] = "NoSuchChannel";
        try
        {
            _manager.PlaySound(bank.touch);
            Assert.Empty(Played());
        }
        finally
        {
            // Runs even when the assertion fails, so the unknown channel does not stay in the
            // bank.
            bank.fileToFolderMap.Remove("touch");
        }
    }

    [Fact]
    public void Attacks_of_a_card_with_a_loud_sound_go_loud_then_three_unique_then_loud()
    {
        var names = new List<string>();
        // The list opens with the value before any attack, so each clip sits between two counters:
        // loud at 5 resets to 0, three unique ones add 2 each (2, 4, 6), and loud at 6 resets
        // again.
        var counters = new List<int> { _manager.attackCounter };
        for (var i = 0; i < 5; i++)
        {
            sound.CreateEntity().AddPlayAttackSoundOnCard("bear");
            _driver.Step();
            names.AddRange(Played());
            counters.Add(_manager.attackCounter);
        }

        var loud = bank.loudAttacks["bear"].name;
        var unique = bank.uniqueAttacks["bear"].name;
        Assert.Equal([loud, unique, unique, unique, loud], names);
        Assert.Equal([5, 0, 2, 4, 6, 0], counters);

        // The fox has no attack sound of its own: it gets one of the generic clips, and the
        // counter goes up by 1 instead of 2, from 0 to 1.
        sound.CreateEntity().AddPlayAttackSoundOnCard("fox");
        _driver.Step();
        Assert.Contains(Assert.Single(Played()), bank.genericAttacks.Select(c => c.name));
        Assert.Equal(1, _manager.attackCounter);
    }

    [Fact]
    public void Activations_go_additional_then_three_unique_then_additional()
    {
        var names = new List<string>();
        // Same pattern as the attacks with a step of 1: the additional clip at 3 resets to 0,
        // unique clips count 1, 2, 3, then the additional one returns.
        var counters = new List<int> { _manager.activationsCounter };
        for (var i = 0; i < 5; i++)
        {
            sound.CreateEntity().AddPlayActivationSoundOnCard("fairy");
            _driver.Step();
            names.AddRange(Played());
            counters.Add(_manager.activationsCounter);
        }

        var extra = bank.additionalActivations["fairy"].name;
        var unique = bank.uniqueActivations["fairy"].name;
        Assert.Equal([extra, unique, unique, unique, extra], names);
        Assert.Equal([3, 0, 1, 2, 3, 0], counters);

        // a silent card, and one without a sound of its own
        sound.CreateEntity().AddPlayActivationSoundOnCard("blank");
        _driver.Step();
        Assert.Empty(Played());
        sound.CreateEntity().AddPlayActivationSoundOnCard("fox");
        _driver.Step();
        Assert.Equal(["genericActivation"], Played());
        Assert.Equal(0, _manager.activationsCounter);
    }

    [Fact]
    public void The_running_activation_plays_its_cards_sound_or_the_hourglass_at_counter_two()
    {
        var card = _driver.game.CreateEntity();
        card.AddCard(new Card { name = "goblin" });
        card.isActivation = true;
        // This request names no card; the sound is found through the entity marked as the running
        // activation.
        sound.CreateEntity().isPlayActivationSound = true;
        _driver.Step();
        Assert.Equal(["goblinHide"], Played());

        // The hourglass replaces the card's own sound and must leave the alternation between
        // additional and unique clips where it was.
        var before = _manager.activationsCounter;
        card.AddCounter(2);
        sound.CreateEntity().isPlayActivationSound = true;
        _driver.Step();
        Assert.Equal(["hourglassActivation"], Played());
        Assert.Equal(before, _manager.activationsCounter);

        // With no activation running, the same request has no card to look up and stays silent.
        card.isActivation = false;
        sound.CreateEntity().isPlayActivationSound = true;
        _driver.Step();
        Assert.Empty(Played());
    }

    [Fact]
    public void Only_cards_with_a_death_sound_are_heard_dying()
    {
        sound.CreateEntity().AddPlayDeathSound("glassGolem");
        sound.CreateEntity().AddPlayDeathSound("fox");
        _driver.Step();
        Assert.Equal([bank.uniqueDeaths["glassGolem"].name], Played());
    }

    [Fact]
    public void A_theme_made_in_the_background_starts_once_made_and_the_one_it_replaces_is_let_go()
    {
        // A static switch, put back in the finally block: the test of board and setting expects
        // its clip after a single step, which a theme made in the background would not give.
        MusicSynth.makeInBackground = true;
        try
        {
            var music = MusicManager.Create();
            var refs = _driver.contexts.refs;
            var first = new BoardAsset { name = "first", musicTheme = "music_background_first" };
            var second = new BoardAsset { name = "second", musicTheme = "music_background_second" };
            refs.ReplaceCurrentBoard(first);
            _driver.Step();
            // the step does not wait for the theme: it plays a few frames later
            Assert.Null(music.source.clip);
            StepUntil(() => music.source.isPlaying);
            var played = music.source.clip!;
            Assert.Equal("music_background_first", played.name);

            refs.ReplaceCurrentBoard(second);
            StepUntil(() => music.source.clip?.name == "music_background_second");
            Assert.True(music.source.isPlaying);
            // the first theme is no longer kept: asked for again, it is made anew
            Assert.Null(MusicSynth.Made("music_background_first"));
            // The board now wants the second theme, so it is the asking itself that starts the
            // first one again; polling repeats the question until the clip exists. The result is a
            // new object with equal samples.
            StepUntil(() => MusicSynth.Made("music_background_first") is not null);
            Assert.NotSame(played, MusicSynth.Made("music_background_first"));
            Assert.Equal(played.samples, MusicSynth.Made("music_background_first")!.samples);

            // a theme still being made when the music is switched off does not start
            refs.ReplaceCurrentBoard(new BoardAsset { name = "third", musicTheme = "music_background_third" });
            _driver.Step();
            sound.isMusicOn = false;
            _driver.Step();
            StepUntil(() => MusicSynth.Made("music_background_third") is not null);
            // One more step after the theme is made gives the manager its chance to start it; the
            // second theme must still be the clip.
            _driver.Step();
            Assert.False(music.source.isPlaying);
            Assert.Equal("music_background_second", music.source.clip?.name);
        }
        finally
        {
            MusicSynth.makeInBackground = false;
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails when it does not within ten seconds.</summary>
    void StepUntil(Func<bool> done)
    {
        // Real time is measured, not frames, since the theme is made on another thread at its own
        // pace; the yield lets that thread run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the condition never came");
            _driver.Step();
            Thread.Yield();
        }
    }

    [Fact]
    public void The_music_follows_the_board_and_the_setting()
    {
        var music = MusicManager.Create();
        var meadow = new BoardAsset { name = "meadow", musicTheme = "music_meadow" };
        var cave = new BoardAsset { name = "cave", musicTheme = "music_cave" };
        var refs = _driver.contexts.refs;
        refs.ReplaceCurrentBoard(meadow);
        _driver.Step();
        Assert.Equal("music_meadow", music.source.clip?.name);
        Assert.True(music.source.isPlaying);
        Assert.True(music.source.loop);

        sound.isMusicOn = false;
        _driver.Step();
        Assert.False(music.source.isPlaying);
        // A board change while the music is off is not taken up: switched on again, the music
        // resumes the meadow theme although the cave is current.
        refs.ReplaceCurrentBoard(cave);
        _driver.Step();
        Assert.Equal("music_meadow", music.source.clip?.name);

        sound.isMusicOn = true;
        _driver.Step();
        Assert.True(music.source.isPlaying);
        Assert.Equal("music_meadow", music.source.clip?.name);

        // Setting the same board again counts as a fresh change, and with the music on it now
        // switches the theme.
        refs.ReplaceCurrentBoard(cave);
        _driver.Step();
        Assert.Equal("music_cave", music.source.clip?.name);

        _driver.contexts.input.SetPlayCutcsene(CutscenesList.Intro);
        _driver.Step();
        Assert.False(music.source.isPlaying);
    }
}
