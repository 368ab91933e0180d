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
        // The controller flaps only outside the flapping state and decides in the physics step: the
        // state machine moves in the same steps, so the wing beats keep time at any frame rate.
        model.AddComponent<Animator>(a => { a.Controller = EagleAnimation.Controller; a.UpdateMode = AnimatorUpdateMode.AnimatePhysics; });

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
        var dust = new SceneObject("Dust");
        dust.Transform.SetParent(o.Transform, false);
        dust.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        var dustEffect = dust.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnAwake = false;
            p.RatePerSecond = 0f;
            p.LifetimeMin = 0.9f; p.LifetimeMax = 1.8f;
            p.SpeedMin = 0.8f; p.SpeedMax = 3.2f;
            p.SpreadAngle = 70f;
            p.EmitterRadius = 0.5f;
            p.StartSizeMin = 0.35f; p.StartSizeMax = 0.7f;
            p.SizeOverLife = [0.7f, 1.5f, 2f];
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#9C7A4F", 0.9f)),
                new GradientKey(0.45f, Rgba.FromHex("#B39770", 0.6f)),
                new GradientKey(1f, Rgba.FromHex("#C2AA84", 0f)));
            p.GravityScale = 0.05f;
            p.Drag = 1.6f;
            p.MaxParticles = 220;
            p.Seed = 77;
        });
        o.AddComponent<Variometer>(v => v.tone = Source("vario", loop: true, volume: 0f));
        var signs = new SceneObject("AirSigns");
        signs.Transform.SetParent(o.Transform, false);
        // Ahead of and a little below the eagle, so the rising seeds stream past in view.
        signs.Transform.LocalPosition = new Vector3(0, -3f, 16f);
        var seeds = signs.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnAwake = false;
            p.RatePerSecond = 0f;
            p.LifetimeMin = 3.5f; p.LifetimeMax = 5.5f;
            p.SpreadAngle = 12f;
            p.EmitterRadius = 11f;
            p.StartSizeMin = 0.18f; p.StartSizeMax = 0.34f;
            p.SizeOverLife = [0.7f, 1f, 0.8f];
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#FFF6DA", 0f)),
                new GradientKey(0.15f, Rgba.FromHex("#FFF6DA", 0.9f)),
                new GradientKey(0.8f, Rgba.FromHex("#F0E2BC", 0.7f)),
                new GradientKey(1f, Rgba.FromHex("#F0E2BC", 0f)));
            p.SpinSpeed = 90f;
            p.MaxParticles = 220;
            p.Seed = 91;
        });
        signs.AddComponent<AirSigns>(a => { a.seeds = seeds; a.eagle = o.GetComponent<FreeFlight>(); });
        o.AddComponent<TouchDown>(t =>
        {
            t.skidSound = Source("skid", volume: 0.7f);
            t.tumbleSound = Source("tumble");
            t.crashSound = Source("crash", volume: 0.9f);
            t.dust = dustEffect;
        });
        return ff;
    }
}
