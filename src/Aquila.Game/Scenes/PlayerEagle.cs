using Aquila.Game.Content;
using Aquila.Game.Content.Audio;
using Aquila.Game.Flight;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>The player's eagle, shared by every gameplay scene: body, collider, controller, model and sounds.</summary>
public static class PlayerEagle
{
    public const string Name = "Eagle";

    /// <summary>
    /// Tuning of the body and controller chosen for play. Broad wings on a 3 kg body with no extra
    /// body drag glide at about 80 km/h losing a metre of height every 9 m; a wing beat adds about
    /// 8 m/s, so held flapping climbs about 2 m/s and with the stick back about 5 m/s. The mass
    /// keeps the forward push of a right-hand turn a boost rather than a rocket.
    /// </summary>
    public static class Tuning
    {
        public const float Mass = 3f;
        public const float AirDrag = 0f;
        public const float GroundDrag = 4f;
        public const float WingChord = 0.9f;
        public const float WingSpan = 3f;
        public const float FlapStrength = 1200f;
        public const float MaxPitch = 25f;
        public const float DirectionalSensitivity = 2.2f;
    }

    public static FreeFlight Create(Vector3 position, float yaw)
    {
        var o = new SceneObject(Name) { Tag = "Player" };
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        o.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = Tuning.Mass;
            b.Drag = Tuning.AirDrag;
            b.AngularDrag = 3f;
        });
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.02f, 0); c.Radius = 0.24f; c.Height = 0.84f; });
        o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Arrow; m.Colour = Rgba.White; m.Size = 16f; });

        var model = EagleModel.Create(o.Transform, EagleLook.All[0]);
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);

        AudioSource Source(string clip, bool loop = false, float volume = 0.8f) =>
            o.AddComponent<AudioSource>(s => { s.Clip = GameAudio.Get(clip); s.Loop = loop; s.PlayOnAwake = false; s.Volume = volume; });

        var ff = o.AddComponent<FreeFlight>(f =>
        {
            f.eagle_ = model;
            f.enabledFlaring = true;
            f.enabledDiving = true;
            f.enabledCrashing = false;
            f.enabledJumping = false;
            f.flapStrength = Tuning.FlapStrength;
            f.maxPitch = Tuning.MaxPitch;
            f.directionalSensitivity = Tuning.DirectionalSensitivity;
            f.groundDrag = Tuning.GroundDrag;
            f.maxGroundForwardSpeed = 30f;
            f.maxGroundTurningDegreesSecond = 90f;
            f.flapSoundSource = Source("flap", volume: 0.7f);
            f.windNoiseClip = GameAudio.Get("wind");
            f.windNoiseSource = Source("wind", loop: true, volume: 0f);
            f.flareSoundClip = GameAudio.Get("flare");
            f.flareSoundSource = Source("flare");
            f.divingSoundClip = GameAudio.Get("dive");
            f.divingSoundSource = Source("dive");
            f.takeoffSoundClip = GameAudio.Get("takeoff");
            f.takeoffSoundSource = Source("takeoff");
            f.landingSoundClip = GameAudio.Get("landing");
            f.landingSoundSource = Source("landing");
            f.crashSoundClip = GameAudio.Get("crash");
            f.crashSoundSource = Source("crash");
            f.walkingNoiseClip = GameAudio.Get("walk");
            f.jumpingNoiseClip = GameAudio.Get("jump");
        });
        o.AddComponent<EagleWings>(w => { w.wingChord = Tuning.WingChord; w.wingSpan = Tuning.WingSpan; w.weight = Tuning.Mass; });
        o.AddComponent<FlightAssist>();
        return ff;
    }
}
