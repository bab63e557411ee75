/*
 * Adds the sandbox's animation and sound demos to a world that already has its camera. Build
 * creates the music player, an animated diver, a tweened crate and the key legend, and hands each
 * component the renderers, speakers and clips it uses. DiverKeys and EffectKeys sit on the same
 * diver and share one speaker, while CrateShow has its own. The components poll the keyboard in
 * Update; DiverKeys drives the animator and position directly, and CrateShow builds a new tween
 * sequence on each press.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.Tweens;

namespace Deepwake.Game.Scenes;

/// <summary>
/// The sandbox's animation and sound corner: an animated diver (hold S to swim, H to get hit), a crate that runs
/// a tween sequence on T, sound effects on 1 to 5, the sea-floor music, and a legend of the keys.
/// </summary>
internal static class SandboxAnimationDemo
{
    /// <summary>
    /// Build loads one clip per entry in this order, and EffectKeys pairs key and clip by index. A
    /// new entry here is picked up by both, but the legend's "1-5" text has to be changed by hand.
    /// </summary>
    private static readonly (KeyCode Key, string Sound)[] SoundKeys =
    [
        (KeyCode.Alpha1, "coin"),
        (KeyCode.Alpha2, "pistol_shot"),
        (KeyCode.Alpha3, "explosion_small"),
        (KeyCode.Alpha4, "bubble"),
        (KeyCode.Alpha5, "portal_open"),
    ];

    // The legend's font pixels are canvas pixels: small, and sharp.
    private const float LegendPixelsPerUnit = 32f;

    public static void Build(World world)
    {
        var sprites = world.GetService<SpriteLibrary>();
        var sounds = world.GetService<SoundBank>();

        // Sounds are heard from the camera that draws the world.
        world.GetService<RenderWorld>().MainCamera?.SceneObject.AddComponent<AudioListener>();
        world.CreateObject("Music").AddComponent(new MusicPlayer { Track = world.GetService<MusicLibrary>().Get("sea_floor") });

        // The animated diver: the animator sits on the sprite's child, so its bob never fights the swimming.
        var diver = world.CreateObject("Animated diver");
        diver.Transform.Position = new Vector3(6.5f, -0.6f, 0f);
        // One source serves both DiverKeys and EffectKeys, so the hurt sound and the numbered
        // effects all come from where the diver is.
        var speaker = (AudioSource)diver.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f });
        var body = diver.AddChild("Body");
        body.AddComponent(new SpriteRenderer { Sprite = sprites.Get("diver_idle_0"), SortingLayer = "Player" });
        var animator = (Animator)body.AddComponent(new Animator { Controller = world.GetService<AnimationLibrary>().FindController("diver") });
        var shadow = diver.AddChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        shadow.Transform.LocalScale = new Vector3(1f, 0.375f, 1f);
        shadow.AddComponent(new SpriteRenderer { Sprite = sprites.Get("shadow"), SortingLayer = "Shadows" });
        // The range must contain the starting x of 6.5 for the diver to turn at both ends. At the
        // default speed of 2, crossing its 3.5 units takes 1.75 s.
        diver.AddComponent(new DiverKeys { Animator = animator, Speaker = speaker, Hurt = sounds.Get("player_hurt"), Left = 5f, Right = 8.5f });

        var clips = new AudioClip?[SoundKeys.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = sounds.Get(SoundKeys[i].Sound);
        }

        diver.AddComponent(new EffectKeys { Speaker = speaker, Clips = clips });

        var crate = world.CreateObject("Tween crate");
        // Also the last point of CrateShow.Path. If the crate moves, change that point too, or the
        // hops won't end where they began.
        crate.Transform.Position = new Vector3(-2.5f, 2.2f, 0f);
        var crateRenderer = (SpriteRenderer)crate.AddComponent(new SpriteRenderer { Sprite = sprites.Get("crate"), SortingLayer = "Objects" });
        var crateSpeaker = (AudioSource)crate.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f });
        crate.AddComponent(new CrateShow { Renderer = crateRenderer, Speaker = crateSpeaker, Landing = sounds.Get("chest_open"), Hop = sounds.Get("footstep_sand") });

        AddLegend(world, sprites);
    }

    private static void AddLegend(World world, SpriteLibrary sprites)
    {
        // The summary is optional, unlike the services above: without it the legend just lacks its
        // last line.
        var loaded = world.FindService<EngineContentSummary>() is { } summary
            ? $"\ncontent loaded in {summary.Elapsed.TotalMilliseconds:0} ms"
            : string.Empty;
        var legend = world.CreateObject("Legend");
        // The pivot of (1, 1) makes this the text's top right corner, a little inside the view's
        // corner at (10, 5.625), so longer text grows left and down.
        legend.Transform.Position = new Vector3(9.75f, 5.4f, 0f);
        var text = (TextRenderer)legend.AddComponent(new TextRenderer
        {
            Text = "Arrows: move   P: pause\nS (hold): swim   H: hit\nT: crate tween   1-5: sounds\nF3: physics view" + loaded,
            SortingLayer = "Foreground",
            SortingOrder = 1,
            Pivot = new Vector2(1f, 1f),
            PixelsPerUnit = LegendPixelsPerUnit,
            LineSpacing = 1,
            Color = new Color(0.91f, 0.97f, 0.94f),
        });

        // A dark panel behind the text keeps it readable over the seabed.
        var size = new Vector2(text.Layout.Width, text.Layout.Height) / LegendPixelsPerUnit;
        // Four legend pixels, or 0.125 units, on each side.
        var margin = 4f / LegendPixelsPerUnit;
        var panel = legend.AddChild("Panel");
        // Finds the text's centre from its pivot. With the pivot at (1, 1) and a text of 6 × 2
        // units, the panel's centre lies at (-3, -1) from the legend.
        panel.Transform.LocalPosition = new Vector3((0.5f - text.Pivot.X) * size.X, (0.5f - text.Pivot.Y) * size.Y, 0f);
        // A sprite's size is its pixels divided by pixels per unit, so this factor cancels that
        // division and stretches a one-pixel white sprite to the size in units.
        panel.Transform.LocalScale = new Vector3((size + new Vector2(2f * margin)) * Sprite.DefaultPixelsPerUnit, 1f);
        // Shares the text's sorting layer and leaves its order unset, while the text has order 1
        // and so is drawn on top.
        panel.AddComponent(new SpriteRenderer { Sprite = sprites.White, SortingLayer = "Foreground", Color = new Color(0.02f, 0.05f, 0.09f, 0.85f) });
    }

    /// <summary>S held swims back and forth between two x positions; H sets off the hit flash and its sound.</summary>
    private sealed class DiverKeys : Component
    {
        private float _direction = 1f;
        private SpriteRenderer? _renderer;

        public required Animator Animator { get; init; }

        public required AudioSource Speaker { get; init; }

        public AudioClip? Hurt { get; init; }

        public float Left { get; init; }

        public float Right { get; init; }

        public float Speed { get; init; } = 2f;

        /// <summary>
        /// The renderer is found through the animator, since both sit on the Body child and not on
        /// this component's object.
        /// </summary>
        protected override void Start() => _renderer = Animator.GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            var input = World.Input;
            var swimming = input.GetKey(KeyCode.S);
            // Set every frame, before the early return below, so that letting go of S also reaches
            // the animator.
            Animator.SetBool("swim", swimming);
            if (input.GetKeyDown(KeyCode.H))
            {
                Animator.SetTrigger("hit");
                Speaker.PlayOneShot(Hurt, 0.8f);
            }

            if (!swimming)
            {
                return;
            }

            var p = Transform.Position;
            p.X += _direction * Speed * Time.DeltaTime;
            // Turns only when past a limit and still heading outwards. Without the direction test,
            // a diver at 8.53 that steps back to 8.51 would turn again while still over the limit
            // and could get stuck there.
            if ((p.X > Right && _direction > 0f) || (p.X < Left && _direction < 0f))
            {
                _direction = -_direction;
            }

            // Position is a struct, so p is a copy and the move takes effect only when written
            // back.
            Transform.Position = p;
            if (_renderer is not null)
            {
                _renderer.FlipX = _direction < 0f;
            }
        }
    }

    /// <summary>Number keys play sound effects through the diver's positional source.</summary>
    private sealed class EffectKeys : Component
    {
        public required AudioSource Speaker { get; init; }

        public required AudioClip?[] Clips { get; init; }

        protected override void Update()
        {
            var input = World.Input;
            // Clips must not be longer than SoundKeys, because the same index reads both.
            for (var i = 0; i < Clips.Length; i++)
            {
                if (input.GetKeyDown(SoundKeys[i].Key))
                {
                    Speaker.PlayOneShot(Clips[i]);
                }
            }
        }
    }

    /// <summary>T: the crate punches, hops along a path, spins and fades, waits, lands with a sound and fades back in.</summary>
    private sealed class CrateShow : Component
    {
        /// <summary>
        /// Hop targets in world space, ending at the crate's own starting place.
        /// </summary>
        private static readonly Vector2[] Path = [new(-1.2f, 2.6f), new(0f, 2.2f), new(-1.2f, 1.8f), new(-2.5f, 2.2f)];
        private const float HopSeconds = 0.35f;
        private const float HopHeight = 0.6f;

        /// <summary>
        /// Still the default value at the first press, so Kill in Play is also called on a sequence
        /// that was never started.
        /// </summary>
        private TweenSequence _show;
        private Vector3 _home;

        public required SpriteRenderer Renderer { get; init; }

        public required AudioSource Speaker { get; init; }

        public AudioClip? Landing { get; init; }

        public AudioClip? Hop { get; init; }

        protected override void Start() => _home = Transform.Position;

        protected override void Update()
        {
            if (World.Input.GetKeyDown(KeyCode.T))
            {
                Play();
            }
        }

        private void Play()
        {
            // The old run must end before the resets below, or its tweens would go on writing over
            // them. The resets cover everything the show changes, since a press can come halfway
            // through a hop, spin or fade.
            _show.Kill();
            Transform.Position = _home;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
            Renderer.Color = Color.White;

            var tweens = World.Tweens();
            _show = tweens.Sequence()
                .Append(tweens.PunchScale(Transform, new Vector3(0.35f, 0.35f, 0f), 0.4f, vibrato: 6))
                .SetLink(SceneObject);
            var from = new Vector2(_home.X, _home.Y);
            foreach (var to in Path)
            {
                // Read before anything is added, so the sound and the three moves of a hop share
                // one starting time. The first hop starts after the 0.4 s punch and ends at 0.75,
                // where the next begins; four hops end at 1.8 s.
                var start = _show.Duration;
                // Sideways motion is steady over the whole hop while height eases up for one half
                // and down for the other, which gives an arc. The peak is 0.6 above the higher
                // end: from 2.2 to 2.6 it is 3.2.
                _show.AppendCallback(PlayHop)
                    .Insert(start, tweens.MoveX(Transform, to.X, HopSeconds).SetEase(Ease.Linear))
                    .Insert(start, tweens.MoveY(Transform, MathF.Max(from.Y, to.Y) + HopHeight, HopSeconds / 2f).SetEase(Ease.OutQuad))
                    .Insert(start + (HopSeconds / 2f), tweens.MoveY(Transform, to.Y, HopSeconds / 2f).SetEase(Ease.InQuad));
                from = to;
            }

            // The turn is relative, because a full 360 as an absolute target is the same pose as
            // the start. Fade-out runs beside it, then come the pause, the sound and the fade-in,
            // for about 3.3 s in total.
            _show.Append(tweens.Rotate(Transform, 360f, 0.6f).SetRelative().SetEase(Ease.InOutQuad))
                .Join(tweens.Fade(Renderer, 0f, 0.6f))
                .AppendInterval(0.4f)
                .AppendCallback(PlayLanding)
                .Append(tweens.Fade(Renderer, 1f, 0.5f));
        }

        private void PlayHop() => Speaker.PlayOneShot(Hop, 0.6f);

        private void PlayLanding() => Speaker.PlayOneShot(Landing);
    }
}
