/*
 * Checks the shipped hero's sounds by clip name. Footsteps are really played, once per draw, on
 * tiles of differing surface, and the returned clips are gathered; the other actions' players only
 * have their clip lists read. The world is never stepped, so no key press or animation takes part.
 */
using System.Numerics;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Audio;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped hero plays the platformer's own sounds, not the shooter's: a footstep takes the surface it is
/// on, and every other action its own clip.</summary>
public class HeroSoundTests
{
    [Fact]
    public void Each_of_the_heros_sounds_is_its_own_and_a_step_sounds_like_the_ground_under_it()
    {
        using var rig = new HeroRig();
        HeroRig.Floor(-10, 20);
        var hero = rig.Spawn(new Vector2(0f, 0.01f));

        (string? Surface, string Takes)[] steps = [("grass", "StepGrass"), ("stone", "StepStone"), ("brick", "StepStone"), ("wood", "StepWood"), ("metal", "StepMetal"), (null, "StepGrass")];
        foreach (var (surface, takes) in steps)
        {
            var ground = new Tile("ground", null) { Surface = surface };
            var heard = new HashSet<string>();
            // Forty draws make a missing variant very unlikely: if picks are even among three
            // clips, a given one stays unheard with chance (2/3)^40, about 1 in 11 million.
            for (int i = 0; i < 40; i++) heard.Add(hero.footstepAudioPlayer!.PlayRandomSound(ground)!.Name);
            // Sorting removes the random draw order; a missing variant or a clip from another
            // surface fails alike.
            Assert.Equal([$"Platformer/{takes}0", $"Platformer/{takes}1", $"Platformer/{takes}2"], heard.Order());
        }

        (RandomAudioPlayer? Player, string[] Clips)[] actions =
        [
            (hero.landingAudioPlayer, ["Platformer/Land"]),
            (hero.hurtAudioPlayer, ["Platformer/Hurt"]),
            (hero.meleeAttackAudioPlayer, ["Platformer/Swing0", "Platformer/Swing1"]),
            (hero.rangedAttackAudioPlayer, ["Platformer/GunShot"]),
        ];
        // Order counts here: swapping the two swing clips in the template would fail.
        foreach (var (player, clips) in actions)
            Assert.Equal(clips, player!.clips.Select(c => c.Name));
    }
}
