using Inkline.Engine;

namespace Inkline.Game;

/// <summary>The prize wheel's set-up. The first visit also points the home screen at the cosmetics.</summary>
public sealed class SpinWheelScript : Component
{
    public override void Start()
    {
        if (PlayerPrefs.GetString("firstTime") == "")
        {
            PlayerPrefs.SetInt("showArrow", 1);
            PlayerPrefs.SetInt("headerNumber", 0);
        }
        var settings = Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
        Services.Get<IVideoAdService>().Initialize(settings.videoAppId);
    }
}
