/*
 * Fills the sound fields of a level's GameManager with audio sources whose clips are synthesised
 * while the scene is built. Wire makes a clip for a field and passes it to Source, which hangs it
 * on a new child of the given parent and returns the component to store. Battlefield calls Wire
 * once the controller exists, with a "Sounds" object under the controller's own holder as parent.
 */
using Bulwark;
using Merla.Platform.Audio;
using Merla.Platform.Core;

namespace Merla.Game.Scenes.Battle;

/// <summary>The sixteen sound sources of a battle, each with a clip made in code, wired to the level controller.</summary>
public static class BattleSounds
{
    /// <summary>
    /// Overwrites the controller's sound fields; a second call would add another set of children
    /// under the parent and leave the first set there, no longer referenced.
    /// </summary>
    public static void Wire(GameManager gameManager, SceneObject parent)
    {
        var synth = new ClipSynth();
        gameManager.BuildSound = Source(parent, "BuildSound", synth.Tone("build", 520f, 0.18f, 780f));
        gameManager.BaseDamageSound = Source(parent, "BaseDamageSound", synth.NoiseBurst("base hit", 21, 0.6f, 5f));
        gameManager.ErrorSound = Source(parent, "ErrorSound", synth.Tone("error", 220f, 0.25f, 150f));
        gameManager.ExplosionSound = Source(parent, "ExplosionSound", synth.NoiseBurst("explosion", 22, 1.2f, 3.5f));
        gameManager.LevelUpSound = Source(parent, "LevelUpSound", synth.Tone("level up", 440f, 0.35f, 990f));
        gameManager.LightGunShootSound = Source(parent, "LightGunShootSound", synth.NoiseBurst("gun shot", 23, 0.12f, 30f, 0.5f));
        gameManager.RicochetSound1 = Source(parent, "RicochetSound1", synth.Tone("ricochet 1", 2400f, 0.25f, 900f, 0.25f));
        gameManager.RicochetSound2 = Source(parent, "RicochetSound2", synth.Tone("ricochet 2", 1900f, 0.3f, 700f, 0.25f));
        gameManager.RicochetSound3 = Source(parent, "RicochetSound3", synth.Tone("ricochet 3", 2800f, 0.22f, 1200f, 0.25f));
        gameManager.RocketLaunchSound = Source(parent, "RocketLaunchSound", synth.NoiseBurst("rocket launch", 24, 0.7f, 4f, 0.6f));
        gameManager.RocketExplosionSound = Source(parent, "RocketExplosionSound", synth.NoiseBurst("rocket explosion", 25, 0.9f, 4.5f));
        gameManager.FlameThrowerSound = Source(parent, "FlameThrowerSound", synth.NoiseBurst("flame", 26, 1f, 1.2f, 0.35f));
        gameManager.JeepSound = Source(parent, "JeepSound", synth.EngineHum("jeep", 27, 70f, 2f, 0.25f), loop: true);
        gameManager.TankSound = Source(parent, "TankSound", synth.EngineHum("tank", 28, 42f, 2f, 0.35f), loop: true);
        gameManager.PlaneSound = Source(parent, "PlaneSound", synth.EngineHum("plane", 29, 140f, 2f, 0.25f), loop: true);
        gameManager.SellSound = Source(parent, "SellSound", synth.Click("sell", 30));
    }

    /// <summary>
    /// Looping is off unless asked for: the jeep, tank and plane hums pass true, while shots,
    /// blasts and interface sounds play through once.
    /// </summary>
    private static AudioSource Source(SceneObject parent, string name, AudioClip clip, bool loop = false)
    {
        // The parent supplies the engine, so it must already be a created scene object.
        var holder = parent.Engine.Scenes.Create(name, parent);
        return holder.AddComponent(new AudioSource { Clip = clip, Loop = loop });
    }
}
