using System.Collections;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The character scene's back path and button sounds: the scene fades in through <see cref="fader"/>,
/// and back fades it out and loads a fresh gameplay scene.
/// </summary>
public sealed class ButtonHandlersSelector : Component
{
    public const string GameplayScene = "GamePlayScene";
    public const float BackSeconds = 0.2f;

    /// <summary>Full-screen cover with an animator that has the states "FadeIn" and "FadeOut"; optional.</summary>
    public GameObject? fader;

    private bool _leaving;

    public void OnBack()
    {
        Engine.Log.Info("BAKC pressed");
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        PlayFader("FadeIn");
        StartRoutine(LoadAfter(BackSeconds));
    }

    public void OnButtonDown() => GlobalValues.Of(Engine).sfx.PlaySound("buttonDown");

    public void OnButtonUp() => GlobalValues.Of(Engine).sfx.PlaySound("buttonUp");

    protected override void Start() => PlayFader("FadeOut");

    private void PlayFader(string state)
    {
        if (fader == null || !fader.Exists)
        {
            return;
        }

        fader.SetActive(true);
        fader.GetComponent<Animator>()?.Play(state);
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Engine.LoadScene(GameplayScene);
    }
}
