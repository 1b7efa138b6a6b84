using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Tweens;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;

namespace Seafloor.Game.Shell;

/// <summary>The home screen: the level number, and a blocker that hides a little after start.</summary>
public sealed class HomeCanvas : Component
{
    public Text? levelTxt;
    /// <summary>The sea floor's name under the level, from level 2 on (level 1's screen is the first floor's own).</summary>
    public Text? floorTxt;
    public SceneObject? blockingImg;
    /// <summary>The play button's label: "Continue" once there is progress to go back to.</summary>
    public Text? playTxt;
    public Button? playButton;

    protected override void OnStart()
    {
        if (levelTxt != null) levelTxt.text = "Level " + LevelManager.LevelDisplay.ToString("00", CultureInfo.InvariantCulture);
        if (floorTxt != null)
        {
            var level = LevelCatalogue.Current();
            floorTxt.text = level.display > 1 ? level.floor.title : "";
            floorTxt.sceneObject.SetActive(level.display > 1);
        }
        if (playTxt != null) playTxt.text = HasProgress(Host.Save) ? "Continue" : "Play";
        Extensions.Wait(this, 1f, HideBlocker);
    }

    /// <summary>Something was gathered, earned or learnt: a first task done, coins other than the start's, items in the bag.</summary>
    public static bool HasProgress(Engine.Storage.SaveStore save)
    {
        if (save.GetInt("tutoDone0", 0) == 1 || save.GetInt("tutoDone", 0) == 1 || save.GetInt(UiManager.CoinString, 100) != 100) return true;
        // the bag's counts are stored under the kinds' names
        foreach (var kind in Enum.GetValues<CollectableTypes>()) if (save.GetInt(kind.ToString(), 0) > 0) return true;
        return false;
    }

    private void HideBlocker() => blockingImg?.SetActive(false);

    /// <summary>A click in the middle of Play would press it now: the home screen is up and nothing lies over the button.</summary>
    public bool PlayPressable
    {
        get
        {
            if (playButton is not { isActiveAndEnabled: true, interactable: true } || UiManager.Instance is not { StateOfGame: GameState.Splash }) return false;
            var rect = playButton.GetComponent<UiRect>();
            if (rect == null) return false;
            for (var t = EventSystem.Of(Host).HitTest(rect.ScreenRect().center)?.transform; t != null; t = t.parent)
                if (t == playButton.transform) return true;
            return false;
        }
    }

    /// <summary>The game scene's home screen, with Play ready to be pressed.</summary>
    public static bool PlayPressableIn(GameHost host) =>
        host.Scene.FindComponent<HomeCanvas>() is { PlayPressable: true };
}

/// <summary>The play screen: countdown text, coin bursts, and the pointer-follow handle of the filming mode.</summary>
public sealed class PlayCanvas : Component
{
    public Canvas? canvasThis;
    public DragController? dragControls;
    public TutorialSteps? tutorialSteps;
    public UiRect? handleParent;
    public Image? handleToMove;
    public List<LegacyAnimation> coinAnims = new();
    public List<LegacyAnimation> scaleTxtAnims = new();
    public LegacyAnimation? goalAnim, roundAnim;
    public bool isVideo;

    protected override void OnEnable()
    {
        var coin = UiManager.Instance?.allCanvas.persistent?.coinTxt;
        if (coin != null) coin.text = UiManager.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (!isVideo) return;
        if (Input.GetMouseButtonDown(0))
        {
            SetHandlePosition();
            FadeInOut(true);
        }
        if (Input.GetMouseButtonUp(0))
        {
            SetHandlePosition();
            if (dragControls != null) dragControls.directionTouch = Vector2.Zero;
            FadeInOut(false);
        }
    }

    public void PlayTxtAppearAnim(string Txt)
    {
        if (scaleTxtAnims.Count == 0) return;
        var a = scaleTxtAnims[0];
        if (a.isPlaying) return;
        if (a.transform.childCount > 0)
        {
            var t = a.transform.GetChild(0).sceneObject.GetComponent<Text>();
            if (t != null) t.text = Txt;
        }
        a.Play();
    }

    /// <summary>The handle goes to the pointer. The canvas is screen-space, so the point is the pointer in canvas units.</summary>
    public void SetHandlePosition()
    {
        if (!isVideo || handleParent == null) return;
        UiRect.RectOf(handleParent.sceneObject, Host.ScreenWidth, Host.ScreenHeight, out float scale);
        if (scale <= 0f) return;
        var p = Input.mousePosition / scale;
        handleParent.anchor = Vector2.Zero;
        handleParent.offset = p;
    }

    public void FadeInOut(bool fadeIn)
    {
        if (!isVideo || handleParent == null || handleToMove == null) return;
        handleToMove.DoFade(fadeIn ? 1f : 0f, 0.1f);
    }
}

/// <summary>The level-complete screen.</summary>
public sealed class SuccessCanvas : Component
{
    public Canvas? thisCanvas;
    public ParticleEffect? celebrationParticle;
    public Text? countAdding;
    public Button? originalBtn;
    public int finalCoins;
    public UiRect? pivotForCoins;
    /// <summary>How far in front of the camera a world coin burst plays.</summary>
    public const float PlaneDistance = 10f;
    public AnimationStatesHolder? animPlayerWin;

    protected override void OnEnable()
    {
        animPlayerWin?.SetWinAnimation();
        int owed = LevelWin.Level;
        if (owed > 0) finalCoins = LevelWin.Reward;
        if (countAdding != null)
        {
            countAdding.text = finalCoins.ToString(CultureInfo.InvariantCulture);
            // shown again after a restart: the next level may have been chosen already
            if (owed == 0 || LevelManager.LevelDisplay == owed) UiManager.Instance?.IncrementLevel(LevelManager.LevelDisplay);
        }
        AudioManager.Instance?.PlayTrivialSounds(AudioManager.Instance.lvlComplete);
        celebrationParticle?.Play();
    }

    public void MoveToNextLevel() => Leave(0.02f);

    /// <summary>Continue: the reward bursts out of the button, and the next level loads once the coins have flown.</summary>
    public void ButtonContinue()
    {
        if (originalBtn != null && !originalBtn.interactable) return;
        var rect = originalBtn?.GetComponent<UiRect>();
        if (rect != null) SetValuesOriginal(rect);
        else LevelWin.Pay(finalCoins);
        var play = UiManager.Instance?.allCanvas.playArea;
        Leave(play != null && play.coinAnims.Count > 0 ? MathF.Max(0.02f, play.coinAnims[0].clip.length) : 0.02f);
    }

    private void Leave(float delay)
    {
        if (originalBtn != null)
        {
            // one press only: the reload is already on its way
            if (!originalBtn.interactable) return;
            originalBtn.interactable = false;
        }
        var ui = UiManager.Instance;
        if (ui == null) return;
        // the wait belongs to the manager, so hiding this screen does not cancel it
        Extensions.Wait(ui, delay, ui.HomeScreenLoad);
    }

    public void SetValuesOriginal(UiRect thisRectTransform)
    {
        LevelWin.Pay(finalCoins);
        var play = UiManager.Instance?.allCanvas.playArea;
        // the burst starts where it was given
        if (play != null) Extensions.PlayRealAnim(play.coinAnims, thisRectTransform, PlaneDistance, CameraBrain.Main(Host));
        var coin = UiManager.Instance?.allCanvas.persistent?.coinTxt;
        if (coin != null && play != null && play.coinAnims.Count > 0)
            coin.DoText(UiManager.TotalCoins.ToString(CultureInfo.InvariantCulture), play.coinAnims[0].clip.length, true, true);
    }
}

/// <summary>The level-failed screen.</summary>
public sealed class GameOverCanvas : Component
{
    public Text? countAdding;
    private int valueToAdd;
    public int finalCoins;
    public AnimationStatesHolder? animPlayerWin;

    protected override void OnEnable()
    {
        animPlayerWin?.SetLoseAnimation();
        AudioManager.Instance?.PlayTrivialSounds(AudioManager.Instance.lvlFail);
        if (countAdding != null)
        {
            valueToAdd = finalCoins;
            countAdding.text = valueToAdd.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The overlay with the coin counter.</summary>
public sealed class PersistentCanvas : Component
{
    public Text? coinTxt;
    public Button? btn;
    public LegacyAnimation? coinAnim;
    public LegacyAnimation? noMoneyAnim;

    protected override void OnEnable()
    {
        if (coinTxt != null) coinTxt.text = UiManager.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The settings panel: sound and vibration toggles, each showing its on or off look.</summary>
public sealed class SettingScreen : Component
{
    /// <summary>Offered only while something can vibrate: a gamepad.</summary>
    public SceneObject? vibrationToggle;
    /// <summary>Offered only where the platform can show the player's files.</summary>
    public SceneObject? saveFolderButton;

    public readonly SceneEvent soundOn = new();
    public readonly SceneEvent soundOff = new();
    public readonly SceneEvent hapticOn = new();
    public readonly SceneEvent hapticOff = new();
    /// <summary>Told the music and effects volume in percent whenever they show or change.</summary>
    public readonly SceneEvent<int> musicVolumeShown = new();
    public readonly SceneEvent<int> effectsVolumeShown = new();
    /// <summary>Told the UI size in percent and the larger-text choice whenever they show or change.</summary>
    public readonly SceneEvent<int> uiSizeShown = new();
    public readonly SceneEvent largeTextOn = new();
    public readonly SceneEvent largeTextOff = new();
    /// <summary>Told whether the edges are smoothed (from the next start: the window is made with it).</summary>
    public readonly SceneEvent smoothOn = new();
    public readonly SceneEvent smoothOff = new();

    protected override void OnEnable()
    {
        vibrationToggle?.SetActive(Input.gamepadPresent);
        saveFolderButton?.SetActive(Host.TryGetService<IPlayerFiles>() != null);
        ShowVolumes();
        ShowUiSize();
        (AudioManager.IsVibrateOn() ? hapticOn : hapticOff).Invoke();
        (AudioManager.IsSoundOn() ? soundOn : soundOff).Invoke();
    }

    /// <summary>Opens the folder with the save, the log and any crash report (what a report of a problem attaches).</summary>
    public void OnSaveFolderPressed() => Host.TryGetService<IPlayerFiles>()?.OpenSaveFolder();

    public void OnMusicButtonPressed()
    {
        AudioManager.Instance?.SetMusicOnOff();
        (AudioManager.IsSoundOn() ? soundOn : soundOff).Invoke();
    }

    public void OnVibrateButtonPressed()
    {
        AudioManager.Instance?.SetVibrateOnOff();
        (AudioManager.IsVibrateOn() ? hapticOn : hapticOff).Invoke();
    }

    public void OnUiSizePressed()
    {
        UiSize.SetPercent(Host, UiSize.Next(UiSize.Percent(Host)));
        ShowUiSize();
    }

    public void OnLargeTextPressed()
    {
        UiSize.SetLargeText(Host, !UiSize.LargeText(Host));
        ShowUiSize();
    }

    private void ShowUiSize()
    {
        uiSizeShown.Invoke((int)MathF.Round(Host.UiScale * 100f));
        (UiSize.LargeText(Host) ? largeTextOn : largeTextOff).Invoke();
        (SmoothEdges.On(Host.Settings) ? smoothOn : smoothOff).Invoke();
    }

    public void OnSmoothEdgesPressed()
    {
        SmoothEdges.Set(Host.Settings, !SmoothEdges.On(Host.Settings));
        ShowUiSize();
    }

    public void OnMusicVolumePressed()
    {
        var a = AudioManager.Instance;
        a?.SetMusicVolume(AudioManager.NextVolume(a.musicVolume));
        ShowVolumes();
    }

    public void OnEffectsVolumePressed()
    {
        var a = AudioManager.Instance;
        a?.SetEffectsVolume(AudioManager.NextVolume(a.effectsVolume));
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        var a = AudioManager.Instance;
        musicVolumeShown.Invoke(a?.musicVolume ?? AudioManager.DefaultVolume);
        effectsVolumeShown.Invoke(a?.effectsVolume ?? AudioManager.DefaultVolume);
    }

    public void PlayBtnClick() => AudioManager.Instance?.OnButtonClick();
}

/// <summary>Coin sounds of the coin animations.</summary>
public sealed class CoinsScript : Component
{
    public SoundSource[] audios = Array.Empty<SoundSource>();

    public void PlayThisCoinSound(int index)
    {
        if (!AudioManager.IsSoundOn() || index < 0 || index >= audios.Length || !audios[index].enabled) return;
        AudioManager.Instance?.MakeVibrate(VibrationType.Low, 0);
        if (UiManager.NotPlayAndClosed) audios[index].Play();
    }
}

/// <summary>View of an upgrade button: level and price texts, a face per state, a particle burst.</summary>
public sealed class UpgradeBtnProperties : Component
{
    public RawImage? imgBtn;
    public Button? btn;
    public Text? levelTxt;
    public Text? coinTxt;
    public string[] stateSprites = Array.Empty<string>();
    public SceneObject? coinParentObject;
    public ParticleEffect? myBtnParticle;

    public void SetLevelTxtValue(string value) { if (levelTxt != null) levelTxt.text = value; }
    public void SetCoinTxtValue(string value) { if (coinTxt != null) coinTxt.text = value; }
    public void PlayMyParticles() => myBtnParticle?.Play();

    public void SetStateCoinValue(int state)
    {
        if (imgBtn != null) imgBtn.texture = stateSprites[state];
    }
}
