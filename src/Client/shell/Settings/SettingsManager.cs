using CardClient.Engine;
using CardClient.Engine.Storage;

namespace CardClient.Shell;

/// <summary>
/// The player's sound volumes, mutes and sign-in switches, read from the key-value store when the
/// component is created and never written back. The events are class-wide so that listeners can be in
/// place before the start-up scene creates the component (a stored switch fires at creation).
/// </summary>
public sealed class SettingsManager : SingletonComponent<SettingsManager>
{
    public const string KEY_PREFIX = "SettingsManager.";

    public const float DEFAULT_MASTER_VOLUME = 0.8f;
    public const float DEFAULT_SFX_VOLUME = 1.0f;
    public const float DEFAULT_MUSIC_VOLUME = 0.8f;
    public const bool DEFAULT_PLATFORM_SERVICES_ENABLED = true;

    private static readonly RunScoped<SafeEvent> volumeChangedEvent = new(() => new());
    private static readonly RunScoped<SafeEvent<bool>> platformServicesEvent = new(() => new());
    private static readonly RunScoped<SafeEvent<bool>> facebookEvent = new(() => new());
    private static readonly RunScoped<SafeEvent<bool>> emailEvent = new(() => new());

    private float _masterVolume = DEFAULT_MASTER_VOLUME;
    private float _sfxVolume = DEFAULT_SFX_VOLUME;
    private float _musicVolume = DEFAULT_MUSIC_VOLUME;
    private bool _allMuted;
    private bool _sfxMuted;
    private bool _musicMuted;
    private bool _platformServicesEnabled = DEFAULT_PLATFORM_SERVICES_ENABLED;
    private bool _facebookEnabled;
    private bool _emailEnabled;

    /// <summary>For the three volumes and the three mutes.</summary>
    public static SafeEvent onSettingsVolumeChanged => volumeChangedEvent.Value;
    public static SafeEvent<bool> onSettingsPlatformServicesEnabled => platformServicesEvent.Value;
    public static SafeEvent<bool> onSettingsFacebookEnabled => facebookEvent.Value;
    public static SafeEvent<bool> onSettingsEmailEnabled => emailEvent.Value;

    public float masterVolume
    {
        get => _masterVolume;
        set => SetVolumeSetting(ref _masterVolume, value);
    }

    public float sfxVolume
    {
        get => _sfxVolume;
        set => SetVolumeSetting(ref _sfxVolume, value);
    }

    public float musicVolume
    {
        get => _musicVolume;
        set => SetVolumeSetting(ref _musicVolume, value);
    }

    public bool allMuted
    {
        get => _allMuted;
        set => SetVolumeSetting(ref _allMuted, value);
    }

    public bool sfxMuted
    {
        get => _sfxMuted;
        set => SetVolumeSetting(ref _sfxMuted, value);
    }

    public bool musicMuted
    {
        get => _musicMuted;
        set => SetVolumeSetting(ref _musicMuted, value);
    }

    public bool platformServicesEnabled
    {
        get => _platformServicesEnabled;
        set => SetSwitch(ref _platformServicesEnabled, value, platformServicesEvent.Value);
    }

    public bool facebookEnabled
    {
        get => _facebookEnabled;
        set => SetSwitch(ref _facebookEnabled, value, facebookEvent.Value);
    }

    public bool emailEnabled
    {
        get => _emailEnabled;
        set => SetSwitch(ref _emailEnabled, value, emailEvent.Value);
    }

    public static void SubscribeOnSettingsVolumeChanged(Action listener) => volumeChangedEvent.Value.Subscribe(listener);
    public static void UnsubscribeOnSettingsVolumeChanged(Action listener) => volumeChangedEvent.Value.Unsubscribe(listener);
    public static void SubscribeOnPlatformServicesEnabled(Action<bool> listener) => platformServicesEvent.Value.Subscribe(listener);
    public static void UnsubscribeOnPlatformServicesEnabled(Action<bool> listener) => platformServicesEvent.Value.Unsubscribe(listener);
    public static void SubscribeOnFacebookEnabled(Action<bool> listener) => facebookEvent.Value.Subscribe(listener);
    public static void UnsubscribeOnFacebookEnabled(Action<bool> listener) => facebookEvent.Value.Unsubscribe(listener);
    public static void SubscribeOnEmailEnabled(Action<bool> listener) => emailEvent.Value.Subscribe(listener);
    public static void UnsubscribeOnEmailEnabled(Action<bool> listener) => emailEvent.Value.Unsubscribe(listener);

    /// <summary>Fire without a change test; the start-up fires the volume event once the mixer exists.</summary>
    public void FireOnSettingsVolumeChanged() => volumeChangedEvent.Value.Fire();
    public void FireOnPlatformServicesEnabled(bool enabled) => platformServicesEvent.Value.Fire(enabled);
    public void FireOnFacebookEnabled(bool enabled) => facebookEvent.Value.Fire(enabled);
    public void FireOnEmailEnabled(bool enabled) => emailEvent.Value.Fire(enabled);

    protected override void OnCreate()
    {
        base.OnCreate();
        var store = World!.Runtime.Store;
        // Volumes and mutes go straight into the fields, firing nothing: the start-up fires the volume
        // event itself once the audio mixer exists.
        _masterVolume = store.GetFloat(KEY_PREFIX + nameof(masterVolume), DEFAULT_MASTER_VOLUME);
        _sfxVolume = store.GetFloat(KEY_PREFIX + nameof(sfxVolume), DEFAULT_SFX_VOLUME);
        _musicVolume = store.GetFloat(KEY_PREFIX + nameof(musicVolume), DEFAULT_MUSIC_VOLUME);
        _allMuted = ReadFlag(store, KEY_PREFIX + nameof(allMuted), false);
        _sfxMuted = ReadFlag(store, KEY_PREFIX + nameof(sfxMuted), false);
        _musicMuted = ReadFlag(store, KEY_PREFIX + nameof(musicMuted), false);
        // The switches go through their setters, so a stored value that differs from its default fires.
        platformServicesEnabled = ReadFlag(store, KEY_PREFIX + nameof(platformServicesEnabled), DEFAULT_PLATFORM_SERVICES_ENABLED);
        facebookEnabled = ReadFlag(store, KEY_PREFIX + nameof(facebookEnabled), false);
        emailEnabled = ReadFlag(store, KEY_PREFIX + nameof(emailEnabled), false);
    }

    /// <summary>An integer flag: 1 is true, any other value false, a missing key the default.</summary>
    private static bool ReadFlag(KeyValueStore store, string key, bool defaultValue) =>
        store.GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetVolumeSetting<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        volumeChangedEvent.Value.Fire();
    }

    private static void SetSwitch(ref bool field, bool value, SafeEvent<bool> changed)
    {
        if (field == value)
            return;
        field = value;
        changed.Fire(value);
    }
}
