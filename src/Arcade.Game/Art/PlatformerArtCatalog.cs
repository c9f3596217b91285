/*
 * Builds the table of recipes from which the platformer's sprite sheets and audio clips are made.
 * Recipes() only pairs a name, an asset type and a description with a delegate; no pixel or sample
 * is computed until a recipe's delegate runs with its integer seed. Sheet and Snd wrap differently
 * shaped makers into the one delegate form ArtRecipe takes. Backdrops and footsteps are generated
 * from the lists in PlatformerBackdrops and PlatformerSounds, so those lists decide which names
 * exist.
 */
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer world's recipes: its tile sheet, level pieces, backdrops, sounds and music. content/ART.md
/// lists them; keep it in step.</summary>
internal static class PlatformerArtCatalog
{
    /// <summary>
    /// Every call builds a new array with new delegates, in the order added here: fixed sheets,
    /// backdrops, footsteps, then the other sounds and music.
    /// </summary>
    public static ArtRecipe[] Recipes()
    {
        var list = new List<ArtRecipe>
        {
            Sheet("Platformer/Terrain", (_, s) => PlatformerTerrain.Make(s), "320×96 sheet of 16-pixel tiles: grass, stone, wood and metal ground with every edge and corner, one-way platforms, decorations, back walls"),
            Sheet("Platformer/Props", (_, s) => PlatformerProps.Make(s), "level pieces at 16 pixels per unit: crate, door (4 frames), keys, checkpoint (off, 4 frames on), heart, spikes, acid, sign, moving platform, exit portal"),
        };
        // The mood "Day" gives "Platformer/BackdropDay", the same name PlatformerBackdrops.Make
        // composes for its texture and sheet, so the prefix must change in both places. A mood
        // added to Moods without its own case in Of is drawn with the day palette.
        foreach (var mood in PlatformerBackdrops.Moods)
            list.Add(Sheet("Platformer/Backdrop" + mood, (_, s) => PlatformerBackdrops.Make(mood, s), $"parallax backdrop \"{mood}\": sky, far mountains and near skyline, 480 pixels wide, seamless along x"));
        foreach (var surface in PlatformerSounds.Surfaces)
        {
            // Invariant casing keeps the asset names the same under every system culture. An empty
            // surface name would throw here.
            string title = char.ToUpperInvariant(surface[0]) + surface[1..];
            for (int take = 0; take < 3; take++)
            {
                // Declared inside the loop so that each delegate captures its own name; a delegate
                // capturing take itself would see 3 once the loop has ended. Takes count from 0 in
                // the name but from 1 in the description.
                string name = $"Platformer/Step{title}{take}";
                list.Add(Snd(name, s => PlatformerSounds.Step(name, surface, s), $"footstep on {surface}, take {take + 1} of 3"));
            }
        }
        // Makers that need only a seed are passed directly; the others get a lambda that adds
        // their arguments. Where a lambda repeats the recipe's name, nothing checks that the two
        // spellings agree.
        list.AddRange(
        [
            Snd("Platformer/Jump", PlatformerSounds.Jump, "jump: rising chirp"),
            Snd("Platformer/Land", PlatformerSounds.Land, "landing: soft thud"),
            Snd("Platformer/Swing0", s => PlatformerSounds.Swing("Platformer/Swing0", s, 1f), "melee swing: whoosh"),
            Snd("Platformer/Swing1", s => PlatformerSounds.Swing("Platformer/Swing1", s, 1.2f), "melee swing: a higher whoosh"),
            Snd("Platformer/GunShot", PlatformerSounds.GunShot, "the hero's gun"),
            Snd("Platformer/Hurt", PlatformerSounds.Hurt, "the hero hurt"),
            Snd("Platformer/Death", PlatformerSounds.Death, "the hero's death: falling wail"),
            Snd("Platformer/Respawn", PlatformerSounds.Respawn, "respawn: shimmering sweep"),
            Snd("Platformer/KeyPickup", s => PlatformerSounds.Chime("Platformer/KeyPickup", s, [76, 79, 84, 88], 0.06f), "key taken: bright rising chime"),
            Snd("Platformer/HealthPickup", s => PlatformerSounds.Chime("Platformer/HealthPickup", s, [67, 72, 76], 0.08f, Synth.Wave.Triangle, 0.35f), "heart taken: warm chime"),
            Snd("Platformer/Checkpoint", s => PlatformerSounds.Chime("Platformer/Checkpoint", s, [60, 64, 67, 72, 79], 0.07f, Synth.Wave.Square, 0.4f), "checkpoint reached: fanfare arpeggio"),
            Snd("Platformer/DoorOpen", PlatformerSounds.DoorOpen, "door sliding open"),
            Snd("Platformer/DoorLocked", PlatformerSounds.DoorLocked, "door locked: two low buzzes"),
            Snd("Platformer/CrateStart", PlatformerSounds.CrateStart, "crate starts moving: creak"),
            Snd("Platformer/CrateEnd", PlatformerSounds.CrateEnd, "crate comes to rest: knock"),
            Snd("Platformer/CrateScrape", PlatformerSounds.CrateScrape, "crate dragged: 1 s seamless loop"),
            Snd("Platformer/LevelComplete", PlatformerSounds.LevelComplete, "level finished: fanfare"),
            Snd("Platformer/MusicMeadow", PlatformerMusic.Meadow, "level 1 loop: bouncy C major, 27 s, seamless"),
            Snd("Platformer/MusicRuins", PlatformerMusic.Ruins, "level 2 loop: adventurous D minor, 31 s, seamless"),
            Snd("Platformer/MusicWorks", PlatformerMusic.Works, "level 3 loop: driving E minor, 26 s, seamless"),
            Snd("Platformer/MusicMenu", PlatformerMusic.Menu, "platformer menu loop: gentle F major, 20 s, seamless"),
            Snd("Platformer/MusicResults", PlatformerMusic.Results, "results loop: warm C major, 21 s, seamless"),
        ]);
        return list.ToArray();
    }

    private static ArtRecipe Sheet(string name, Func<ArtLibrary, int, SpriteSheet> make, string about) => new(name, typeof(SpriteSheet), (l, s) => make(l, s), about);
    /// <summary>
    /// Drops the library argument, so a sound maker receives only the seed.
    /// </summary>
    private static ArtRecipe Snd(string name, Func<int, AudioClip> make, string about) => new(name, typeof(AudioClip), (_, s) => make(s), about);
}
