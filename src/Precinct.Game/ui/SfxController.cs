using Precinct.Engine.Audio;
using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>The game's sounds and its music loop; effects play only while the player has them on.</summary>
public sealed class SfxController : SceneObject
{
    public const string Click = "sfx/click";
    public const string Collect = "sfx/collect";
    public const string Success = "sfx/success";
    public const string MissionStart = "sfx/mission_start";
    public const string Music = "music/main";

    public SfxController()
        : base("SfxController")
    {
    }

    public GameController gameController = null!;

    private IAudioPlayer? Audio => stage?.Audio;

    private bool EffectsOn => gameController.settingsController.sfxEnabled;

    public void PlayClick() => Play(Click);

    public void PlayCollect() => Play(Collect);

    public void PlaySuccess() => Play(Success);

    public void PlayMissionStart() => Play(MissionStart);

    private void Play(string id)
    {
        if (EffectsOn)
        {
            Audio?.PlayEffect(id);
        }
    }

    public void SetBgLoop(bool enabled)
    {
        if (enabled)
        {
            Audio?.PlayMusic(Music, 0.5f);
        }
        else
        {
            Audio?.StopMusic();
        }
    }
}
