/*
 * Checks how SettingsManager takes its values from the key store at creation, and when it raises
 * its volume and switch events. The constructor subscribes two recorders before any manager
 * exists, so events raised during creation are caught too. A test then fills Host.Runtime.Store if
 * it needs stored values, calls Create, changes settings and compares the properties with the
 * recorded events. Volumes and mutes share one event without a value, while each of the three
 * switches has its own event carrying the new value.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class SettingsManagerTests : ClientTest
{
    private int _volumeEvents;
    /// <summary>
    /// One list for the three switch events, so that a comparison also shows their order and that
    /// no other switch fired.
    /// </summary>
    private readonly List<(string Switch, bool Value)> _switchEvents = new();

    public SettingsManagerTests()
    {
        // Subscribing is static and needs no instance. Doing it after Create would miss the switch
        // events that stored values raise at creation.
        SettingsManager.SubscribeOnSettingsVolumeChanged(() => _volumeEvents++);
        SettingsManager.SubscribeOnPlatformServicesEnabled(v => _switchEvents.Add(("platformServicesEnabled", v)));
        SettingsManager.SubscribeOnFacebookEnabled(v => _switchEvents.Add(("facebookEnabled", v)));
        SettingsManager.SubscribeOnEmailEnabled(v => _switchEvents.Add(("emailEnabled", v)));
    }

    /// <summary>
    /// The stored values are read while the component is being added, so a test must write to the
    /// store before calling this.
    /// </summary>
    private SettingsManager Create() => new Node("Settings", Host.World.ActiveScene).AddComponent<SettingsManager>();

    [Fact]
    public void An_empty_store_gives_the_defaults_and_fires_nothing()
    {
        var settings = Create();

        Assert.Same(settings, SettingsManager.Instance);
        Assert.Equal(0.8f, settings.masterVolume);
        Assert.Equal(1.0f, settings.sfxVolume);
        Assert.Equal(0.8f, settings.musicVolume);
        Assert.False(settings.allMuted);
        Assert.False(settings.sfxMuted);
        Assert.False(settings.musicMuted);
        Assert.True(settings.platformServicesEnabled);
        Assert.False(settings.facebookEnabled);
        Assert.False(settings.emailEnabled);
        Assert.Equal(0, _volumeEvents);
        Assert.Empty(_switchEvents);
    }

    [Fact]
    public void Stored_volumes_and_mutes_are_read_without_an_event()
    {
        var store = Host.Runtime.Store;
        store.SetFloat("SettingsManager.masterVolume", 0.25f);
        store.SetFloat("SettingsManager.sfxVolume", 0.5f);
        // A stored 0 counts as a real volume and must not be replaced by the default 0.8.
        store.SetFloat("SettingsManager.musicVolume", 0f);
        store.SetInt("SettingsManager.allMuted", 1);
        // Only a stored 1 means true, so 2 reads as false.
        store.SetInt("SettingsManager.sfxMuted", 2);
        store.SetInt("SettingsManager.musicMuted", 1);

        var settings = Create();

        Assert.Equal((0.25f, 0.5f, 0f), (settings.masterVolume, settings.sfxVolume, settings.musicVolume));
        Assert.Equal((true, false, true), (settings.allMuted, settings.sfxMuted, settings.musicMuted));
        Assert.Equal(0, _volumeEvents);
    }

    /// <summary>
    /// The defaults are true for platformServicesEnabled and false for the other two. A stored 2
    /// for emailEnabled reads as false, which equals the default, so nothing fires; a null in the
    /// last column stands for that silence.
    /// </summary>
    [Theory]
    [InlineData("emailEnabled", 1, true)]
    [InlineData("emailEnabled", 2, null)]
    [InlineData("emailEnabled", 0, null)]
    [InlineData("facebookEnabled", 1, true)]
    [InlineData("platformServicesEnabled", 0, false)]
    [InlineData("platformServicesEnabled", 1, null)]
    public void A_stored_switch_that_differs_from_its_default_fires_its_event_at_creation(string setting, int stored, bool? fired)
    {
        Host.Runtime.Store.SetInt("SettingsManager." + setting, stored);

        var settings = Create();

        var expected = fired is { } value ? new[] { (setting, value) } : Array.Empty<(string, bool)>();
        Assert.Equal(expected, _switchEvents);
        var read = setting switch
        {
            "emailEnabled" => settings.emailEnabled,
            "facebookEnabled" => settings.facebookEnabled,
            _ => settings.platformServicesEnabled,
        };
        Assert.Equal(stored == 1, read);
    }

    [Fact]
    public void A_key_of_another_kind_leaves_the_default()
    {
        // The stored kind must match the one the setting is read as: the text "0.1" is not parsed
        // into a volume, and a float 1 does not turn on a switch.
        Host.Runtime.Store.SetString("SettingsManager.masterVolume", "0.1");
        Host.Runtime.Store.SetFloat("SettingsManager.emailEnabled", 1f);

        var settings = Create();

        Assert.Equal(0.8f, settings.masterVolume);
        Assert.False(settings.emailEnabled);
        Assert.Empty(_switchEvents);
    }

    /// <summary>
    /// Each row holds a label, a change and the number of volume events expected from a manager
    /// with default values. Muting the music twice gives 1, because the second assignment finds the
    /// value already set.
    /// </summary>
    public static TheoryData<string, Action<SettingsManager>, int> VolumeSettings => new()
    {
        { "master to its own value", s => s.masterVolume = 0.8f, 0 },
        { "master to a new value", s => s.masterVolume = 0.5f, 1 },
        { "sfx to its own value", s => s.sfxVolume = 1f, 0 },
        { "music to a new value", s => s.musicVolume = 0.1f, 1 },
        { "all muted", s => s.allMuted = true, 1 },
        { "sfx muted", s => s.sfxMuted = true, 1 },
        { "music unmuted while unmuted", s => s.musicMuted = false, 0 },
        { "music muted twice", s => { s.musicMuted = true; s.musicMuted = true; }, 1 },
    };

    [Theory]
    [MemberData(nameof(VolumeSettings))]
    public void Volume_and_mute_setters_fire_the_volume_event_only_on_a_change(string _, Action<SettingsManager> change, int events)
    {
        var settings = Create();

        change(settings);

        Assert.Equal(events, _volumeEvents);
        Assert.Empty(_switchEvents);
    }

    [Fact]
    public void Switch_setters_fire_their_own_event_with_the_new_value_only_on_a_change()
    {
        var settings = Create();

        // Five assignments give three events: this one and the first for platformServicesEnabled
        // repeat the current value and stay silent.
        settings.emailEnabled = false;
        settings.emailEnabled = true;
        settings.facebookEnabled = true;
        settings.platformServicesEnabled = true;
        settings.platformServicesEnabled = false;

        Assert.Equal(new[] { ("emailEnabled", true), ("facebookEnabled", true), ("platformServicesEnabled", false) }, _switchEvents);
        Assert.Equal(0, _volumeEvents);
    }

    [Fact]
    public void The_fire_operations_fire_without_a_change_and_the_setters_write_nothing_to_the_store()
    {
        var settings = Create();

        settings.FireOnSettingsVolumeChanged();
        // The three switch values passed here equal the current settings, which shows that these
        // methods do not check for a change as the setters do.
        settings.FireOnEmailEnabled(false);
        settings.FireOnFacebookEnabled(false);
        settings.FireOnPlatformServicesEnabled(true);
        settings.musicVolume = 0.3f;

        // One event comes from the direct call and one from the new music volume.
        Assert.Equal(2, _volumeEvents);
        Assert.Equal(new[] { ("emailEnabled", false), ("facebookEnabled", false), ("platformServicesEnabled", true) }, _switchEvents);
        Assert.Empty(Host.Runtime.Store.Keys);
    }

    [Fact]
    public void An_unsubscribed_listener_hears_nothing_more()
    {
        var heard = 0;
        // The delegate is kept in a variable so that the same one is passed to subscribe and
        // unsubscribe.
        Action listener = () => heard++;
        SettingsManager.SubscribeOnSettingsVolumeChanged(listener);
        var settings = Create();
        settings.allMuted = true;
        SettingsManager.UnsubscribeOnSettingsVolumeChanged(listener);
        settings.allMuted = false;

        Assert.Equal(1, heard);
        // The constructor's listener still hears both changes, so removing one listener leaves the
        // others in place.
        Assert.Equal(2, _volumeEvents);
    }
}
