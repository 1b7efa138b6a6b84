/*
 * Covers the coin wallet, delayed calls and random level choice, then sound and vibration. The
 * wallet tests build a minimal scene whose coin label is reached through the UiManager, change the
 * balance through Extensions and compare both the save and the label. The feedback tests build an
 * AudioManager with three sources and read what the recording audio and haptics received. Helpers
 * return the fixture undisposed, so each test has to dispose it.
 */
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Core;

public class WalletTests
{
    /// <summary>
    /// Builds the overlay and its coin label before the manager that points to them, all within one
    /// build. The caller owns the returned fixture.
    /// </summary>
    private static (GameFixture f, Text coins) Wallet()
    {
        var f = new GameFixture();
        Text coins = null!;
        f.Build(s =>
        {
            var overlay = s.Create("Overlay").AddComponent<PersistentCanvas>();
            coins = s.Create("CoinTxt", overlay.transform).AddComponent<Text>();
            overlay.coinTxt = coins;
            var ui = s.Create("UiManager").AddComponent<UiManager>();
            ui.allCanvas.persistent = overlay;
        });
        return (f, coins);
    }

    [Fact]
    public void Fresh_install_reads_100_and_every_change_is_stored_and_shown()
    {
        var (f, coins) = Wallet();
        using var _ = f;
        Assert.Equal(100, UiManager.TotalCoins);
        Assert.Equal("100", coins.text);
        // Reading the starting 100 must not write it; the key appears only once the balance
        // changes.
        Assert.False(f.Host.Save.HasKey("Coins"));

        Extensions.ScoreReducer(60);
        // 100 - 60 = 40. The fallback of -1 would show up if nothing had been stored.
        Assert.Equal(40, f.Host.Save.GetInt("Coins", -1));
        Assert.Equal("40", coins.text);

        Extensions.ScoreAdder(25);
        Assert.Equal(65, f.Host.Save.GetInt("Coins", -1));
        Assert.Equal("65", coins.text);
    }

    [Fact]
    public void Adding_zero_still_writes_and_refreshes()
    {
        var (f, coins) = Wallet();
        using var _ = f;
        coins.text = "stale";
        int writes = f.Host.Save.WriteCount;
        Extensions.ScoreAdder(0);
        // The balance is still the default 100, so only the add of zero can have created the key.
        Assert.True(f.Host.Save.HasKey("Coins"));
        Assert.Equal("100", coins.text);
        Assert.True(f.Host.Save.WriteCount >= writes);
    }

    [Fact]
    public void Wallet_reads_the_store_with_no_copy_in_memory()
    {
        var (f, _) = Wallet();
        using var __ = f;
        // Writes the save directly, bypassing the wallet; a cached balance would still read 100.
        f.Host.Save.SetInt("Coins", 7);
        Assert.Equal(7, UiManager.TotalCoins);
    }

    [Fact]
    public void Wait_runs_after_the_next_physics_step_plus_its_delay_and_dies_with_its_owner()
    {
        using var f = new GameFixture();
        Component owner = null!, doomed = null!;
        f.Build(s =>
        {
            owner = s.Create("Owner").AddComponent<Marker>();
            doomed = s.Create("Doomed").AddComponent<Marker>();
        });
        int ran = 0, ranDoomed = 0;
        // Even a zero delay does not run inside the call itself, as the check on ran shows.
        Extensions.Wait(owner, 0f, () => ran++);
        Extensions.Wait(doomed, 0.1f, () => ranDoomed++);
        Assert.Equal(0, ran);
        // Removes the owner before its 0.1 seconds are up, which must drop the pending call.
        f.Scene.Remove(doomed.sceneObject);
        // the first physics step comes in the second frame at 60 frames a second
        f.headless.Frame();
        Assert.Equal(0, ran);
        f.headless.RunFrames(3);
        Assert.Equal(1, ran);
        // Waits well past the 0.1 seconds, so a surviving call would have been counted.
        f.headless.RunSeconds(0.5f);
        Assert.Equal(0, ranDoomed);
    }

    [Fact]
    public void RandomNum_avoids_the_stored_level_and_ends_on_a_single_value_range()
    {
        using var f = new GameFixture();
        f.Host.Save.SetInt("Level", 2);
        // Fifty draws make it very unlikely that a level 2 slipping through goes unseen.
        for (int i = 0; i < 50; i++) Assert.NotEqual(2, Extensions.RandomNum(0, 4));
        // The upper bound is exclusive, so 2 is the only candidate although it is the stored
        // level. The call has to return it rather than draw forever.
        Assert.Equal(2, Extensions.RandomNum(2, 3));
    }

    private sealed class Marker : Component { }
}

/// <summary>
/// Both settings are stored inverted: 1 means off and 0 means on, and a missing key counts as on.
/// </summary>
public class FeedbackTests
{
    /// <summary>
    /// Creates the vibration controller ahead of the audio manager and gives each source a clip
    /// name, so recorded plays can be told apart.
    /// </summary>
    private static (GameFixture f, AudioManager a) Audio()
    {
        var f = new GameFixture();
        AudioManager a = null!;
        f.Build(s =>
        {
            s.Create("Vibration").AddComponent<VibrationController>();
            var o = s.Create("Audio");
            a = o.AddComponent<AudioManager>();
            a.btnClick = s.Create("Click", o.transform).AddComponent<SoundSource>();
            a.btnClick.clip = "click";
            a.cut = s.Create("Cut", o.transform).AddComponent<SoundSource>();
            a.cut.clip = "cut";
            a.audioSourceSfx = s.Create("Music", o.transform).AddComponent<SoundSource>();
            a.audioSourceSfx.clip = "music";
        });
        return (f, a);
    }

    [Fact]
    public void Sound_off_is_stored_as_1_and_silences_every_source()
    {
        var (f, a) = Audio();
        using var _ = f;
        Assert.True(AudioManager.IsSoundOn());
        a.PlayTrivialSounds(a.cut);
        Assert.Single(f.audio.plays);

        // Toggling off disables the sources as well as storing the setting.
        a.SetMusicOnOff();
        Assert.Equal(1, f.Host.Save.GetInt("IsSoundOn", -1));
        Assert.False(a.cut!.enabled);
        Assert.False(a.audioSourceSfx!.enabled);
        a.PlayTrivialSounds(a.cut);
        a.PlayMusic();
        a.OnButtonClick();
        // Still the one play from before the toggle, so none of the three calls got through.
        Assert.Single(f.audio.plays);
        // A button click with sound off gives no haptic tick either, although vibration is still
        // on.
        Assert.Empty(f.haptics.calls);

        a.SetMusicOnOff();
        Assert.Equal(0, f.Host.Save.GetInt("IsSoundOn", -1));
        Assert.True(a.cut.enabled);
    }

    /// <summary>
    /// Columns are the kind, the requested milliseconds, then the expected haptic call and its
    /// milliseconds. Only Custom carries a duration, 10 in and 10 out.
    /// </summary>
    [Theory]
    [InlineData(VibrationType.Light, 0, HapticKind.DefaultVibration, 0)]
    [InlineData(VibrationType.Low, 0, HapticKind.PopTick, 0)]
    [InlineData(VibrationType.Medium, 0, HapticKind.PeekTick, 0)]
    [InlineData(VibrationType.Custom, 10, HapticKind.Vibrate, 10)]
    public void Vibration_kinds_reach_the_haptics_only_when_on(VibrationType kind, long ms, HapticKind call, int callMs)
    {
        var (f, a) = Audio();
        using var _ = f;
        a.MakeVibrate(kind, ms);
        Assert.Equal(new[] { new RecordingHaptics.Call(call, callMs) }, f.haptics.calls);
        a.SetVibrateOnOff();
        Assert.Equal(1, f.Host.Save.GetInt("IsVibrateOn", -1));
        a.MakeVibrate(kind, ms);
        // The count stays at one, so the call made after switching off never reached the haptics.
        Assert.Single(f.haptics.calls);
    }

    [Fact]
    public void Unknown_vibration_kind_is_an_argument_error()
    {
        var (f, a) = Audio();
        using var _ = f;
        // 7 lies outside the known kinds and must throw instead of being ignored.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => a.MakeVibrate((VibrationType)7, 0));
        Assert.Equal("vibe", e.ParamName);
    }

    [Fact]
    public void Button_click_sounds_and_ticks_and_stored_settings_apply_at_start()
    {
        var (f, a) = Audio();
        a.OnButtonClick();
        Assert.Equal(("Click", "click"), (f.audio.plays[^1].source, f.audio.plays[^1].clip));
        Assert.Equal(new[] { new RecordingHaptics.Call(HapticKind.PopTick, 0) }, f.haptics.calls);
        // Keeps the store beyond its fixture, so the second host starts from the same save.
        var save = f.Host.Save;
        f.Dispose();

        save.SetInt("IsSoundOn", 1);
        using var g = new GameFixture(save);
        AudioManager b = null!;
        // No sources are assigned here, so starting with sound off must also cope with empty
        // source fields.
        g.Build(s => b = s.Create("Audio").AddComponent<AudioManager>());
        Assert.False(b.isSoundEnabled);
        // The two settings are independent: the stored sound value leaves vibration on.
        Assert.True(b.isVibrateEnabled);
    }

    [Fact]
    public void A_second_audio_manager_stays_unregistered()
    {
        var (f, a) = Audio();
        using var _ = f;
        // The newcomer must not replace the registered instance, as callers reach the manager
        // through it.
        f.Build(s => s.Create("Audio2").AddComponent<AudioManager>());
        Assert.Same(a, AudioManager.Instance);
    }
}
