using System.Collections;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Video;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The home screen's square video of another game: on its first frame it takes the next ready
/// square from the game's kit listener (hiding itself when there is none), shows its texts, plays
/// its video and sends a tap to the kit. The impression is reported once the video is on screen.
/// A clip that cannot play hides the panel.
/// </summary>
public sealed class CrossPromoPanel : Component
{
    public Button? squareGroup;
    public Text? squareTitle;
    public Text? squareAppName;
    public Text? squareButton;

    /// <summary>The player; its object also carries the picture and the audio output.</summary>
    public VideoPlayer? squareVideo;
    public GameObject? squareExclamation;

    /// <summary>The square shown, once one was.</summary>
    public SquareInfos? Shown { get; private set; }

    public void ShowSquareVideo(SquareInfos? squareInfos)
    {
        if (squareInfos == null)
        {
            GameObject.SetActive(false);
            return;
        }

        Engine.Log.Info("showing square video");
        Shown = squareInfos;
        SetText(squareTitle, squareInfos.title);
        SetText(squareAppName, squareInfos.app_name);
        SetText(squareButton, squareInfos.button);
        squareExclamation?.SetActive(squareInfos.exclamation);
        if (squareGroup != null)
        {
            squareGroup.Clicked += () => CrossPromoDelegate.FindManager(Engine)?.HandleVideoClick(squareInfos);
        }

        StartRoutine(PlayVideo(squareInfos));
    }

    public IEnumerator PlayVideo(SquareInfos squareInfos)
    {
        VideoPlayer? player = squareVideo;
        if (player == null || !player.Exists)
        {
            yield break;
        }

        AudioSource? output = player.GetComponent<AudioSource>();
        player.EnableAudioTrack(0, true);
        player.SetTargetAudioSource(0, output);
        player.Url = squareInfos.video_url;
        player.Prepare();
        while (player.Exists && !player.IsPrepared)
        {
            if (player.State == VideoPlayerState.Failed)
            {
                // the player logged why; an empty frame on the home screen helps nobody
                GameObject.SetActive(false);
                yield break;
            }

            yield return null;
        }

        if (!player.Exists)
        {
            yield break;
        }

        RawImage? picture = player.GetComponent<RawImage>();
        if (picture != null)
        {
            picture.Texture = player.Texture;
            picture.Color = Color.White;
        }

        player.Play();
        CrossPromoDelegate.FindManager(Engine)?.HandleVideoDisplayed(squareInfos);
    }

    protected override void Start()
    {
        CrossPromoDelegate? listener = GlobalValues.Of(Engine).instance?.cpDelegate;
        ShowSquareVideo(listener?.GetSquareVideoInfo());
    }

    private static void SetText(Text? text, string? value)
    {
        if (text != null)
        {
            text.Value = value ?? string.Empty;
        }
    }
}
