using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The three volumes of the settings screen, kept in the settings store in decibels (0, also a missing key, is
/// full volume) and brought to the mixer's master, music and effect buses as the sliders move.
/// </summary>
public sealed class Quality : Component
{
    public const string MasterKey = "MasterVol";
    public const string MusicKey = "MusicVol";
    public const string EffectKey = "EffectVol";

    public static Quality? instance => Singleton.Of<Quality>();

    /// <summary>Master volume, decibels.</summary>
    public float MasterVol;

    /// <summary>Music volume, decibels.</summary>
    public float MusicVol;

    /// <summary>Sound-effect volume, decibels.</summary>
    public float EffectVol;

    public Slider? masterSlider;

    public Slider? musicSlider;

    public Slider? effectSlider;

    private float _quietest = -40f;

    /// <summary>The linear gain of a level in decibels; at or below <paramref name="quietest"/> the bus is silent.</summary>
    public static float Gain(float decibels, float quietest) => decibels <= quietest ? 0f : AudioFormat.DecibelsToGain(decibels);

    /// <summary>Brings the stored volumes to the mixer (at start-up, before any settings screen is shown).</summary>
    public static void ApplyStored(World world, float quietest)
    {
        var settings = world.Settings;
        Apply(world.Audio, settings.GetFloat(MasterKey), settings.GetFloat(MusicKey), settings.GetFloat(EffectKey), quietest);
    }

    /// <summary>Reads the three volumes from the store and applies them.</summary>
    public void Load()
    {
        var settings = World.Settings;
        MasterVol = settings.GetFloat(MasterKey);
        MusicVol = settings.GetFloat(MusicKey);
        EffectVol = settings.GetFloat(EffectKey);
        Apply(World.Audio, MasterVol, MusicVol, EffectVol, _quietest);
    }

    protected override void Awake()
    {
        Singleton.Publish(this);
        _quietest = SettingsDefaults.Of(World).QuietestVolume;
        Wire(masterSlider, OnMaster);
        Wire(musicSlider, OnMusic);
        Wire(effectSlider, OnEffect);
    }

    protected override void Start() => Load();

    protected override void OnEnable() => Load();

    protected override void OnDisable()
    {
        var settings = World.Settings;
        settings.SetFloat(MasterKey, MasterVol);
        settings.SetFloat(MusicKey, MusicVol);
        settings.SetFloat(EffectKey, EffectVol);
        settings.Save();
    }

    protected override void OnDestroy()
    {
        masterSlider?.OnValueChanged.RemoveListener(OnMaster);
        musicSlider?.OnValueChanged.RemoveListener(OnMusic);
        effectSlider?.OnValueChanged.RemoveListener(OnEffect);
    }

    private static void Apply(AudioMixer mixer, float master, float music, float effects, float quietest)
    {
        mixer.MasterVolume = Gain(master, quietest);
        mixer.MusicVolume = Gain(music, quietest);
        mixer.EffectsVolume = Gain(effects, quietest);
    }

    // The sliders run from the quietest level to full; they keep their own values in the store.
    private void Wire(Slider? slider, Action<float> changed)
    {
        if (slider is null)
        {
            return;
        }

        slider.MinValue = _quietest;
        slider.MaxValue = 0f;
        slider.OnValueChanged.AddListener(changed);
    }

    private void OnMaster(float decibels)
    {
        MasterVol = decibels;
        World.Audio.MasterVolume = Gain(decibels, _quietest);
    }

    private void OnMusic(float decibels)
    {
        MusicVol = decibels;
        World.Audio.MusicVolume = Gain(decibels, _quietest);
    }

    private void OnEffect(float decibels)
    {
        EffectVol = decibels;
        World.Audio.EffectsVolume = Gain(decibels, _quietest);
    }
}
