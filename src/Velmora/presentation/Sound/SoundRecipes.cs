/*
 * Turns a clip name into a synthesized AudioClip. Make asks Recipe for a builder; its switch lays
 * out tones and noise for the names it knows and leaves the rest to FromName, which derives a
 * sound from the prefix and hash. Layers add into one sample buffer, and Build then scales the mix
 * to a fixed peak and fades the ends, so amplitudes within a recipe matter only relative to each
 * other. The noise seed and the hash both come from the name, so a name yields the same samples
 * each time, and renaming a clip can change its sound.
 */
using Velmora.Engine;
using static Velmora.ClipBuilder;

namespace Velmora;

/// <summary>What each named clip sounds like. A name without a recipe of its own gets one made from its name.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Synthesizes a new clip on each call and keeps none. The builder serves one clip only,
    /// because Build hands its buffer over and leaves the builder empty.
    /// </summary>
    public static AudioClip Make(string name)
    {
        var b = Recipe(name);
        return b.Build(name);
    }

    /// <summary>
    /// The seconds fix the buffer length, and wrapping stays off, so samples past the end are
    /// dropped. Keep start plus duration of the last layer within it, or its release fade is cut
    /// off.
    /// </summary>
    static ClipBuilder New(string name, float seconds) => new(name, seconds);

    /// <summary>
    /// Matching is exact and case-sensitive. In the calls below, a second pitch or cutoff of 0
    /// means no glide: the tone or filter holds its first value.
    /// </summary>
    static ClipBuilder Recipe(string name)
    {
        switch (name)
        {
            // No layers, so the buffer stays at zero. Build skips its scaling when the peak is 0,
            // which avoids a division by zero here.
            case "silence":
                return New(name, 0.05f);
            // At decay 40 the tone falls to about 6% over its 0.07 s (e to the power -2.8). The
            // noise lasts only 0.015 s, so its default 0.02 s release is capped at half of that,
            // 0.0075 s.
            case "touch":
                return New(name, 0.08f).Tone(0, 0.07f, Midi(84), Midi(79), Wave.Sine, 0.5f, decay: 40).Noise(0, 0.015f, 0.15f, 6000);
            case "dropReturn":
                return New(name, 0.22f).Tone(0, 0.2f, Midi(74), Midi(62), Wave.Triangle, 0.5f, decay: 10);
            case "immobileChains":
            {
                // Four hits 0.07 s apart alternate between notes 88 and 91, since i % 2 * 3 gives
                // 0, 3, 0, 3. The last ends at 0.33 s. The non-integer modulation ratio makes the
                // overtones inharmonic, hence metallic.
                var b = New(name, 0.36f);
                for (var i = 0; i < 4; i++)
                    b.Tone(i * 0.07f, 0.12f, Midi(88 + i % 2 * 3), 0, Wave.Sine, 0.35f, decay: 25, fmRatio: 2.76f, fmIndex: 3)
                        .Noise(i * 0.07f, 0.05f, 0.25f, 4000, decay: 40);
                return b;
            }
            case "arrowDragStart":
                return New(name, 0.2f).Tone(0, 0.18f, Midi(67), Midi(79), Wave.Sine, 0.45f, decay: 6, fmRatio: 2, fmIndex: 1);
            // The mirror of arrowDragStart: the same tone with its two pitches swapped, so it
            // falls an octave instead of rising one.
            case "arrowDropReturn":
                return New(name, 0.2f).Tone(0, 0.18f, Midi(79), Midi(67), Wave.Sine, 0.45f, decay: 6, fmRatio: 2, fmIndex: 1);
            case "cardFlip":
                return New(name, 0.14f).Noise(0, 0.12f, 0.5f, 1500, 6000, decay: 20);
            case "energyPickUp":
                return New(name, 0.3f).Arpeggio(0, 0.05f, 0.12f, [84, 88, 91, 96], decay: 18);
            // The chord delays each note by 0.02 s more and shortens it by the same amount, so the
            // four enter in turn but all end at 0.6 s.
            case "genericHeroAbility":
                return New(name, 0.65f).Chord(0, 0.6f, [60, 64, 67, 72], amp: 0.3f, decay: 5, stagger: 0.02f, fmRatio: 3.5f, fmIndex: 2);
            case "energyShot":
                return New(name, 0.3f).Tone(0, 0.28f, Midi(96), Midi(55), Wave.Square, 0.35f, decay: 8).Noise(0, 0.1f, 0.2f, 3000, decay: 30);
            case "heroMove":
                return New(name, 0.38f).Noise(0, 0.35f, 0.45f, 400, 2500, attack: 0.1f, decay: 4);
            case "loadNext":
                return New(name, 0.36f).Arpeggio(0, 0.1f, 0.25f, [72, 79], Wave.Triangle, decay: 8);
            case "playerInput":
                return New(name, 0.22f).Tone(0, 0.08f, Midi(81), 0, Wave.Sine, 0.4f, decay: 20).Tone(0.1f, 0.1f, Midi(86), 0, Wave.Sine, 0.4f, decay: 20);
            case "genericAttack1":
            case "genericAttack2":
            case "genericAttack3":
            {
                // The last character picks the variant: '1' to '3' give k from 0 to 2. For k = 2
                // the tone falls from note 51 to 39 and the noise cutoff is 4100 Hz. The labels
                // must keep ending in such a digit: a name ending in 10 would give k = -1.
                var k = name[^1] - '1';
                return New(name, 0.22f).Tone(0, 0.2f, Midi(45 + k * 3), Midi(33 + k * 3), Wave.Sine, 0.8f, decay: 14)
                    .Noise(0, 0.08f, 0.5f, 2500 + k * 800, decay: 35);
            }
            case "genericActivation":
                return New(name, 0.4f).Tone(0, 0.35f, Midi(76), 0, Wave.Sine, 0.4f, decay: 9, fmRatio: 3.5f, fmIndex: 2.5f)
                    .Tone(0.06f, 0.3f, Midi(83), 0, Wave.Sine, 0.35f, decay: 9, fmRatio: 3.5f, fmIndex: 2.5f);
            case "hourglassActivation":
            {
                // Clicks fall at 0, 0.09, 0.18 and 0.27 s, and the bell starts at 0.36 s, the next
                // beat. Changing the spacing or the count means moving the bell too.
                var b = New(name, 0.9f);
                for (var i = 0; i < 4; i++) b.Noise(i * 0.09f, 0.02f, 0.4f, 7000);
                return b.Tone(0.36f, 0.5f, Midi(88), 0, Wave.Sine, 0.4f, decay: 6, fmRatio: 3.5f, fmIndex: 2);
            }
            case "slotTakeover":
                return New(name, 0.36f).Tone(0, 0.25f, Midi(50), Midi(43), Wave.Triangle, 0.6f, decay: 12)
                    .Tone(0.05f, 0.3f, Midi(74), Midi(86), Wave.Sine, 0.3f, decay: 8);
            case "deathExplosion":
                return New(name, 0.62f).Noise(0, 0.6f, 0.8f, 5000, 300, decay: 6).Tone(0, 0.5f, Midi(40), Midi(28), Wave.Sine, 0.7f, decay: 7);
            case "ghostFadeDeath":
                return New(name, 0.82f).Tone(0, 0.8f, Midi(76), Midi(64), Wave.Sine, 0.45f, attack: 0.05f, decay: 3, vibratoHz: 6, vibratoDepth: 0.02f);
            case "ratsSummon":
            {
                // Three chirps, each gliding up five semitones and starting two lower than the one
                // before: 95 to 100, 93 to 98, 91 to 96. The last ends at 0.25 s.
                var b = New(name, 0.3f);
                for (var i = 0; i < 3; i++)
                    b.Tone(i * 0.09f, 0.07f, Midi(95 - i * 2), Midi(100 - i * 2), Wave.Sine, 0.35f, decay: 15, fmRatio: 1.5f, fmIndex: 1.5f);
                return b;
            }
            case "wolfHowl":
                return New(name, 1.15f).Tone(0, 1.1f, Midi(62), Midi(69), Wave.Sine, 0.5f, attack: 0.15f, decay: 1.5f, release: 0.3f,
                    vibratoHz: 5, vibratoDepth: 0.015f);
            case "trollRegenerate":
                return New(name, 0.5f).Arpeggio(0, 0.07f, 0.15f, [48, 55, 52, 59, 57], Wave.Triangle, 0.45f, decay: 10)
                    .Noise(0, 0.4f, 0.1f, 500, decay: 4);
            case "berserkActivation":
                return New(name, 0.5f).Tone(0, 0.45f, Midi(43), Midi(47), Wave.Saw, 0.45f, decay: 4, vibratoHz: 12, vibratoDepth: 0.03f)
                    .Noise(0, 0.3f, 0.2f, 800, decay: 6);
            // With a ratio of 1.01 the modulator runs just off the carrier's pitch, so the timbre
            // keeps shifting, about four times a second at the starting 392 Hz. The modulation
            // depth follows the envelope, so the sound also grows plainer as it fades.
            case "doppelgangerChange":
                return New(name, 0.52f).Tone(0, 0.5f, Midi(67), Midi(74), Wave.Sine, 0.45f, decay: 4, fmRatio: 1.01f, fmIndex: 4,
                    vibratoHz: 8, vibratoDepth: 0.04f);
            case "vampireFlight":
            {
                // Eight bursts 0.06 s apart, with cutoffs climbing from 1200 to 1900 Hz. The last
                // ends at 0.47 s.
                var b = New(name, 0.52f);
                for (var i = 0; i < 8; i++) b.Noise(i * 0.06f, 0.05f, 0.35f, 1200 + i * 100, decay: 20);
                return b;
            }
            case "vampireSuck":
                return New(name, 0.42f).Tone(0, 0.4f, Midi(70), Midi(50), Wave.Saw, 0.3f, decay: 5).Noise(0, 0.4f, 0.2f, 600, decay: 3);
            case "stepOnSpike":
                return New(name, 0.28f).Tone(0, 0.25f, Midi(91), 0, Wave.Sine, 0.45f, decay: 18, fmRatio: 2.4f, fmIndex: 5).Noise(0, 0.03f, 0.5f, 8000);
            case "leprechaunEscape":
                return New(name, 0.38f).Arpeggio(0, 0.045f, 0.1f, [79, 81, 84, 86, 88, 91], decay: 20);
            // The held tone at 0.36 s is the fourth beat of the 0.12 s arpeggio, so its start
            // depends on the step and the number of notes.
            case "kingsCall":
                return New(name, 0.9f).Arpeggio(0, 0.12f, 0.22f, [67, 72, 76], Wave.Triangle, 0.5f, decay: 4)
                    .Tone(0.36f, 0.5f, Midi(79), 0, Wave.Triangle, 0.5f, decay: 2);
            case "goblinHide":
                return New(name, 0.22f).Tone(0, 0.2f, Midi(72), Midi(60), Wave.Square, 0.3f, decay: 12);
            case "soulBlast":
                return New(name, 0.52f).Tone(0, 0.5f, Midi(60), Midi(84), Wave.Sine, 0.45f, decay: 5, fmRatio: 2, fmIndex: 3)
                    .Noise(0.1f, 0.3f, 0.3f, 3000, decay: 8);
            // Decay begins only once the attack is over, so the noise swells for 0.3 s before it
            // starts to die away.
            case "dryadHurricane":
                return New(name, 0.92f).Noise(0, 0.9f, 0.5f, 300, 3000, attack: 0.3f, decay: 2)
                    .Tone(0.1f, 0.7f, Midi(88), Midi(93), Wave.Sine, 0.15f, attack: 0.2f, decay: 2);
            case "angelActivation":
                return New(name, 0.85f).Chord(0, 0.8f, [72, 76, 79, 84], amp: 0.25f, attack: 0.1f, decay: 2.5f, vibratoHz: 5, vibratoDepth: 0.005f);
            case "cannonShot":
                return New(name, 0.52f).Noise(0, 0.5f, 0.9f, 2500, 200, decay: 8).Tone(0, 0.3f, Midi(38), Midi(26), Wave.Sine, 0.8f, decay: 10);
            case "dovePeaceStart":
                return New(name, 0.45f).Tone(0, 0.3f, Midi(84), Midi(86), Wave.Sine, 0.4f, decay: 6, vibratoHz: 9, vibratoDepth: 0.01f)
                    .Tone(0.12f, 0.3f, Midi(88), 0, Wave.Sine, 0.35f, decay: 6);
            case "dovePeaceTake":
                return New(name, 0.48f).Arpeggio(0, 0.07f, 0.3f, [79, 84, 88], decay: 7);
            case "gingerbreadSnack":
            {
                // Three bites, each duller than the last: cutoffs 3000, 2600 and 2200 Hz. The last
                // ends at 0.21 s, and the rest of the clip is silent.
                var b = New(name, 0.3f);
                for (var i = 0; i < 3; i++) b.Noise(i * 0.08f, 0.05f, 0.5f, 3000 - i * 400, decay: 30);
                return b;
            }
            case "zoomIn":
                return New(name, 0.17f).Tone(0, 0.15f, Midi(67), Midi(74), Wave.Sine, 0.3f, decay: 10).Noise(0, 0.12f, 0.1f, 1500, 4000);
            // The mirror of zoomIn: both the pitch glide and the noise cutoff run backwards.
            case "zoomOut":
                return New(name, 0.17f).Tone(0, 0.15f, Midi(74), Midi(67), Wave.Sine, 0.3f, decay: 10).Noise(0, 0.12f, 0.1f, 4000, 1500);
            case "draftStartSlide":
                return New(name, 0.32f).Noise(0, 0.3f, 0.35f, 800, 3000, attack: 0.05f, decay: 3);
            case "draftMoveToRemove":
                return New(name, 0.22f).Tone(0, 0.2f, Midi(64), Midi(57), Wave.Triangle, 0.4f, decay: 10);
            case "draftPick":
                return New(name, 0.24f).Tone(0, 0.12f, Midi(79), 0, Wave.Sine, 0.4f, decay: 20, fmRatio: 2, fmIndex: 1)
                    .Tone(0.06f, 0.15f, Midi(86), 0, Wave.Sine, 0.35f, decay: 15);
            // The first two tones repeat draftPick's values by hand, so a change there has to be
            // made here too for the two to keep matching. The falling tone at 0.18 s is the
            // addition.
            case "draftPickWithRemove":
                return New(name, 0.4f).Tone(0, 0.12f, Midi(79), 0, Wave.Sine, 0.4f, decay: 20, fmRatio: 2, fmIndex: 1)
                    .Tone(0.06f, 0.15f, Midi(86), 0, Wave.Sine, 0.35f, decay: 15)
                    .Tone(0.18f, 0.2f, Midi(62), Midi(55), Wave.Triangle, 0.35f, decay: 10);
            case "buttonMainMenu":
                return New(name, 0.12f).Tone(0, 0.1f, Midi(72), 0, Wave.Triangle, 0.45f, decay: 25);
            case "buttonPlayNextGold":
                return New(name, 0.42f).Arpeggio(0, 0.05f, 0.3f, [76, 83, 88], decay: 8, fmRatio: 3.5f, fmIndex: 1.5f);
            case "tutorialTipIn":
                return New(name, 0.27f).Tone(0, 0.25f, Midi(81), Midi(88), Wave.Sine, 0.35f, decay: 8);
            case "tutorialTipOut":
                return New(name, 0.27f).Tone(0, 0.25f, Midi(88), Midi(81), Wave.Sine, 0.35f, decay: 8);
            case "charactersFadeIn":
                return New(name, 0.65f).Chord(0, 0.6f, [60, 67], amp: 0.3f, attack: 0.2f, decay: 2);
            case "pointsAreaFadeIn":
                return New(name, 0.45f).Noise(0, 0.4f, 0.2f, 600, 2500, attack: 0.2f, decay: 2).Tone(0.1f, 0.3f, Midi(79), 0, Wave.Sine, 0.2f, decay: 6);
            case "pointsTallyIn":
                return New(name, 0.17f).Tone(0, 0.15f, Midi(84), 0, Wave.Square, 0.25f, decay: 20);
            case "pointsChange":
                return New(name, 0.06f).Tone(0, 0.05f, Midi(96), 0, Wave.Sine, 0.35f, decay: 40);
            case "pointsReachProgressBar":
                return New(name, 0.25f).Arpeggio(0, 0.04f, 0.15f, [84, 88, 91], decay: 12);
            case "pointsMassShow":
                return New(name, 0.32f).Arpeggio(0, 0.03f, 0.15f, [72, 76, 79, 84, 88, 91], decay: 14);
            case "cardRewardMoveIn":
                return New(name, 0.4f).Noise(0, 0.3f, 0.3f, 1000, 5000, attack: 0.05f, decay: 5).Tone(0.05f, 0.3f, Midi(67), Midi(79), Wave.Sine, 0.25f, decay: 5);
            case "cardFlipReveal":
                return New(name, 0.75f).Noise(0, 0.1f, 0.4f, 2000, 6000, decay: 20)
                    .Chord(0.08f, 0.65f, [76, 80, 83, 88], amp: 0.25f, decay: 4, fmRatio: 3.5f, fmIndex: 1);
            // Six notes 0.13 s apart put the next beat at 0.78 s, where the chord enters over the
            // tail of the last note. The chord ends at 1.88 s, just inside the clip.
            case "gameOverWin":
                return New(name, 1.9f).Arpeggio(0, 0.13f, 0.25f, [72, 76, 79, 84, 79, 84], Wave.Triangle, 0.4f, decay: 5)
                    .Chord(0.78f, 1.1f, [72, 76, 79, 88], Wave.Triangle, 0.25f, decay: 2);
            // The closing tone enters at 0.9 s, after three steps of 0.3 s, and sags a semitone.
            // It ends at 1.7 s, the clip's whole length, so starting it later or holding it longer
            // would cut its release.
            case "gameOverLoss":
                return New(name, 1.7f).Arpeggio(0, 0.3f, 0.45f, [67, 63, 60], Wave.Triangle, 0.4f, decay: 3)
                    .Tone(0.9f, 0.8f, Midi(55), Midi(54), Wave.Triangle, 0.4f, decay: 2, release: 0.3f);
            // The chord starts at 0.32 s, one 0.08 s step after the fourth note.
            case "winTransition":
                return New(name, 1.25f).Arpeggio(0, 0.08f, 0.3f, [72, 79, 84, 91], decay: 6)
                    .Chord(0.32f, 0.9f, [60, 67, 76], Wave.Triangle, 0.25f, decay: 2.5f);
            // An unknown or misspelt name raises no error; it gets a generated sound.
            default:
                return FromName(name);
        }
    }

    /// <summary>A sound made from the name alone: its kind from the name's prefix, its pitches from the name's hash.</summary>
    static ClipBuilder FromName(string name)
    {
        // The whole name is hashed, prefix included, so the attack and death clips of one card
        // generally differ in root.
        var h = Hash(name);
        // The root is a note from 48 to 71, a span of two octaves.
        var root = 48 + (int)(h % 24);
        // The shift clears the top eight bits, so the cast cannot turn negative and the step stays
        // within 3 to 5 semitones. For example, a shifted value of 1000 leaves remainder 1 and
        // gives 4.
        var step = (int)(h >> 8) % 3 + 3;
        // No prefix tested here begins another, so the order of these checks does not matter. With
        // root 60 the saw falls from 48 to 36 while the square falls from 60 to 55.
        if (name.StartsWith("loudAttack_", StringComparison.Ordinal))
            return New(name, 0.5f).Tone(0, 0.45f, Midi(root - 12), Midi(root - 24), Wave.Saw, 0.6f, decay: 8)
                .Noise(0, 0.3f, 0.6f, 4000, 400, decay: 9).Tone(0.02f, 0.3f, Midi(root), Midi(root - 5), Wave.Square, 0.25f, decay: 10);
        // The noise cutoff lands between 1500 and 4499 Hz, which helps tell apart attacks that
        // share a root.
        if (name.StartsWith("attack_", StringComparison.Ordinal))
            return New(name, 0.26f).Tone(0, 0.24f, Midi(root - 5), Midi(root - 17), Wave.Triangle, 0.7f, decay: 12)
                .Noise(0, 0.1f, 0.45f, 1500 + h % 3000, decay: 30);
        // The tone drops fourteen semitones, from 72 to 58 for root 60, while the noise closes
        // from 3000 to 500 Hz.
        if (name.StartsWith("death_", StringComparison.Ordinal))
            return New(name, 0.6f).Tone(0, 0.55f, Midi(root + 12), Midi(root - 2), Wave.Sine, 0.5f, decay: 4, fmRatio: 1.5f, fmIndex: 1)
                .Noise(0.05f, 0.4f, 0.25f, 3000, 500, decay: 6);
        // A step of at most 5 stays below the 7 semitones up to the third note, so the run always
        // rises. Root 60 with step 4 gives 72, 76, 79, 84, 88. The last note ends at 0.54 s.
        if (name.StartsWith("extraActivation_", StringComparison.Ordinal))
            return New(name, 0.7f).Arpeggio(0, 0.06f, 0.3f, [root + 12, root + 12 + step, root + 19, root + 24, root + 24 + step], decay: 7,
                fmRatio: 3.5f, fmIndex: 1.5f);
        // Names with none of the prefixes end here, with the first three notes of the pattern
        // above. The last one ends at 0.39 s, so a longer step or note would need a longer clip.
        return New(name, 0.4f).Arpeggio(0, 0.07f, 0.25f, [root + 12, root + 12 + step, root + 19], Wave.Triangle, 0.4f, decay: 8);
    }
}
