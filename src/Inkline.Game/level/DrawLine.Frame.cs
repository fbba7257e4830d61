using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>The frame step; it runs while paused too, when only drawing stops.</summary>
    public override void Update()
    {
        // 1. A video has ended.
        if (adClosed)
        {
            if (autoAd) RealAutoProceed();
            else if (mustReward) GrantPowerUp();
            shouldShowAd = false;
            adIsLoaded = false;
            loadingLoader.SetActive(false);
            powerUp.SetActive(false);
            failedPanel.SetActive(false);
            adClosed = false;
        }

        // 2. Where the balls are.
        var pinkPos = pinkBallPrefab.transform.position;
        var bluePos = blueBallPrefab.transform.position;

        // 3-4. Ball indicators and the level-97 blocker.
        UpdateIndicators(pinkPos, bluePos);
        MoveBlocker();

        // 5. The power-up offer's countdown.
        startingTime -= Time.deltaTime;
        if (countDownText is not null && !shouldShowAd && !adOpen) ShowCountDown(countDownText);

        // 6. Spinners.
        pinkSpinner?.transform.Rotate(Time.deltaTime * 100f);
        blueSpinner?.transform.Rotate(Time.deltaTime * 100f);

        // 7-9. Loss checks, the second part's glide, the meeting check.
        CheckLosses();
        if (!onChick) GlideToSecondPart();
        CheckPoints();

        // 10. Drawing.
        if (!(oneStroke && numOfStrokes == 1)) SmartPhoneDrawing();
    }

    // The countdown as last written: it runs every frame and changes once a second.
    int shownCount;
    string? shownCountText;

    void ShowCountDown(Text text)
    {
        int count = (int)MathF.Round(startingTime, MidpointRounding.AwayFromZero);   // whole seconds; an int never prints "-0"
        if (shownCountText is not null && count == shownCount && ReferenceEquals(text.text, shownCountText)) return;
        shownCount = count;
        shownCountText = count.ToString(CultureInfo.InvariantCulture);
        text.text = shownCountText;
    }

    /// <summary>The power-up's reward: the pink ball's part counts as done, without its goal effects.</summary>
    /// <remarks>World gravity turns over as at the pink goal: the blue ball's part of a handover level is built
    /// upside down, and without the turn the reward would drop the blue ball the wrong way.</remarks>
    void GrantPowerUp()
    {
        onChick = false;
        onGuy = true;
        pinkWon = true;
        pinkPlayed = true;
        mustReward = false;
        HandOverGravity();
    }
}
