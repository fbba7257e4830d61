using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    public override void Start()
    {
        // 1. Placement ad service.
        placementAds.AddListener(this);
        placementAds.Initialize(store_id, false);

        // 2. Power-up offer left pending by a restart in the second part.
        if (PlayerPrefs.GetInt("powerUp") == 1)
        {
            powerUp.SetActive(true);
            Invoke(nameof(RemovePowerUp), 2);
            PlayerPrefs.SetInt("powerUp", 0);
        }

        // 3. Music.
        _ = PlayerPrefs.GetFloat("themeSongTime"); // read and discarded, as the store's readers expect
        if (PlayerPrefs.GetInt("PlayThemeSong") == 0)
        {
            themeSongSource.clip = themeSongCLip;
            themeSongSource.volume = 0.4f;
            themeSongSource.loop = true;
            themeSongSource.Play();
        }

        // 4. Score label.
        int saved = PlayerPrefs.GetInt("heartBreaks");
        heartBreaks.text = HeartBreaks.Shown(saved);

        // 5. Gravity.
        Physics2D.gravity = new Vector2(0, gravitySign * 9.8f);

        // 6-7. Sound labels.
        playSound = PlayerPrefs.GetInt("playSound");
        SetLabel(sfxBtn, playSound != 0 ? "SFX: OFF" : "SFX: ON");
        playThemeSong = PlayerPrefs.GetInt("PlayThemeSong");
        musicBtn.text = playThemeSong != 0 ? "MUSIC: OFF" : "MUSIC: ON";

        // 8. Pen skin.
        spriteR = Cosmetics.DressPencil(PlayerPrefs, Resources, pencil) ?? spriteR;

        // 9-10. Ball trail and skin: both balls wear the same ones.
        Cosmetics.DressBalls(PlayerPrefs, Resources, Debug, pinkBallPrefab, blueBallPrefab);

        // 11. The blue ball waits in the handover levels that begin with it floating.
        if (currentLevel is 11 or 13 or 14 && blueBallPrefab.GetComponent<Rigidbody2D>() is { } blueBody)
            blueBody.gravityScale = 0;

        // 12. Level label.
        if (currentLevel != 1) levelNumber.text = "Level " + currentLevel.ToString(CultureInfo.InvariantCulture);

        // 13.
        smartPhone = true;
        Debug.Log("Android android android");

        // 14-16. Video ads: service, banner, rewarded video.
        videoAds.Initialize(settings.videoAppId);
        if (shouldShowBannerAd && PlayerPrefs.GetInt("didAdShowNow") == 0)
        {
            RequestBanner();
            PlayerPrefs.SetInt("didAdShowNow", 1);
        }
        rewardBasedVideo = videoAds.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();

        // 17. Goal effects play a moment, then wait for their goal.
        ps.Play();
        bs.Play();
        Invoke(nameof(callMyFunc), 1);
    }

    /// <summary>A button's label is the text on it or on its first child with one.</summary>
    static void SetLabel(GameObject button, string label)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } t) t.text = label;
    }

    public override void OnDestroy()
    {
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        if (rewardBasedVideo is not null)
        {
            rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo = null;
        }
        placementAds.RemoveListener(this);
        Debug.Log("DID DESTROY");
    }
}
