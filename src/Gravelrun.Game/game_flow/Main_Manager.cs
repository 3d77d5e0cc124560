/*
 * Drives the menu screen, with the "audio" preference as the single source for sound. The two
 * sound methods store 0 or 1, and OnFrame reads that value back to set the listener volume and
 * choose which sound button shows. Play goes through LoadScene, which shows the loading panel and
 * calls LoadMain after a delay to open scene 1.
 */
using System.Globalization;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Services;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>The main menu: coin label, sound switch, quit confirmation, the two web pages and Play.</summary>
public class Main_Manager : Behaviour
{
    /// <summary>
    /// Keys looked up in Settings by privacy and more; the two addresses below are the fallbacks
    /// passed with them.
    /// </summary>
    public const string PrivacySetting = "privacyPolicyUrl";
    public const string DeveloperPageSetting = "developerPageUrl";
    public const string DefaultPrivacyUrl = "https://gravelrun.example.com/privacy";
    public const string DefaultDeveloperPageUrl = "https://gravelrun.example.com/more-games";

    public UiText? Coins;
    public SceneObject? QuitPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? MainMenu;
    public SceneObject? soundon_btn;
    public SceneObject? soundoff_btn;

    protected override void OnStart()
    {
        App.SleepTimeout = FlowCommon.NeverSleep;
        Clock.TimeScale = 1f;
        // The menu shows the older "Coins" total, not the "coins" the showroom spends.
        if (Coins != null) Coins.Text = Prefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture);
        LoadingPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // 0 means sound on, and a missing preference counts as 0, so a fresh install starts
        // audible. Any other value than 0 or 1 changes nothing.
        if (Prefs.GetInt("audio", 0) == 0)
        {
            AudioListener.Volume = 1f;
            soundon_btn?.SetActive(true);
            soundoff_btn?.SetActive(false);
        }
        if (Prefs.GetInt("audio", 0) == 1)
        {
            AudioListener.Volume = 0f;
            soundon_btn?.SetActive(false);
            soundoff_btn?.SetActive(true);
        }
    }

    public void LoadScene()
    {
        LoadingPanel?.SetActive(true);
        Invoke(nameof(LoadMain), 0.5f);
    }

    public void LoadMain() => Scenes.Load(1);

    public void Quit()
    {
        // The panel and the menu are swapped as a pair; QuitNo reverses both.
        QuitPanel?.SetActive(true);
        MainMenu?.SetActive(false);
    }

    public void QuitYes() => App.Quit();

    public void QuitNo()
    {
        QuitPanel?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    /// <summary>The button shown while sound is on: switches it off.</summary>
    public void soundon()
    {
        soundon_btn?.SetActive(true);
        soundoff_btn?.SetActive(false);
        // Storing 1 is what mutes: the next OnFrame reads it, sets the volume to 0 and shows
        // soundoff_btn in place of soundon_btn.
        Prefs.SetInt("audio", 1);
    }

    public void soundoff()
    {
        soundon_btn?.SetActive(false);
        soundoff_btn?.SetActive(true);
        Prefs.SetInt("audio", 0);
    }

    public void privacy() => App.OpenUrl(Settings.GetString(PrivacySetting, DefaultPrivacyUrl));

    public void more() => App.OpenUrl(Settings.GetString(DeveloperPageSetting, DefaultDeveloperPageUrl));

    public void share() { }
}
