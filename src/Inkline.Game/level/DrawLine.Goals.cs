using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>How near a ball must come to its marker, on each axis, bounds included.</summary>
    const float GoalTolerance = 0.5f;
    static readonly Vector3 SecondPartView = new(0, 10, 0);

    /// <summary>Levels whose pink ball stops dead at its goal, so the blue ball's part plays around it.</summary>
    static bool PinkTurnsStatic(int level) => level is 17 or 78;

    /// <summary>Ball indicators: placed over the balls when a ball skin is chosen, since both balls then look alike.</summary>
    void UpdateIndicators(Vector3 pinkPos, Vector3 bluePos)
    {
        if (PlayerPrefs.GetString("ballSkin") == "") return;
        if (!indicatorsPlaced)
        {
            pinkI = MakeIndicator("Indicators/pink", pinkPos + new Vector3(0, 1, 0));
            blueI = MakeIndicator("Indicators/blue", bluePos + new Vector3(0, 1, 0));
            indicatorsPlaced = true;
        }
        if (pinkI is not null) pinkI.transform.position = pinkPos + new Vector3(0, 0.5f, 0);
        if (blueI is not null) blueI.transform.position = bluePos + new Vector3(0, 0.5f, 0);
    }

    GameObject? MakeIndicator(string path, Vector3 at)
    {
        var original = Resources.Load<GameObject>(path);
        if (original is null)
        {
            Debug.Log("No indicator at " + path);
            return null;
        }
        return Instantiate(original, at, 0);
    }

    /// <summary>Level 97: the blocker slides down once the blue ball is home.</summary>
    void MoveBlocker()
    {
        if (!blueWon || currentLevel != 97 || blocker is null) return;
        var p = blocker.transform.position;
        blocker.transform.position = Vector3.Lerp(p, new Vector3(p.X, -0.42f, 0), MathF.Min(1, Time.deltaTime * 1.2f));
    }

    /// <summary>Restarts the level when a watched ball can no longer be seen (gone from view or burst).</summary>
    void CheckLosses()
    {
        if (!twoPart)
        {
            WatchGuy();
            WatchChick();
        }
        else if (onChick) WatchChick();
        else WatchGuy();
    }

    void WatchChick()
    {
        if (checkChickLoss)
        {
            if (!IsSeen(pinkBallPrefab)) Lost(pinkBallPrefab);
        }
        else if (!chickCalled)
        {
            Invoke(nameof(ChickLossF), 0.7f);
            chickCalled = true;
        }
    }

    void WatchGuy()
    {
        if (checkGuyLoss)
        {
            if (!IsSeen(blueBallPrefab)) Lost(blueBallPrefab);
        }
        else if (!guyCalled)
        {
            Invoke(nameof(GuyLossF), 0.9f);
            guyCalled = true;
        }
    }

    void Lost(GameObject ball)
    {
        FindObjectOfType<LossFeedback>()?.BallLost(ball);
        ReplayLevel();
    }

    /// <summary>Whether the camera drew the ball in the last frame; a switched-off ball is never drawn.</summary>
    static bool IsSeen(GameObject ball) => ball.GetComponent<Renderer>() is { isVisible: true };

    /// <summary>The second part: the followed object glides to (0, 10, 0), slowing as it nears.</summary>
    void GlideToSecondPart()
    {
        var t = gameObjectToFollow.transform;
        t.position = Vector3.Lerp(t.position, SecondPartView, MathF.Min(1, Time.deltaTime * 1.7f));
    }

    static bool AtGoal(Vector3 ball, Vector3 marker) =>
        ball.X >= marker.X - GoalTolerance && ball.X <= marker.X + GoalTolerance
        && ball.Y >= marker.Y - GoalTolerance && ball.Y <= marker.Y + GoalTolerance;

    /// <summary>The meeting check, blue half first: <c>Win</c> is scheduled once, on the second goal.</summary>
    void CheckPoints()
    {
        var blue = blueBallPrefab.transform.position;
        if (AtGoal(blue, blueParticle.transform.position))
        {
            Debug.Log("Win");
            blueWinParticle.transform.position = blue;
            if (!bluePlayed)
            {
                bs.loop = false;
                bs.Play();
                blueWon = true;
                if (curvedLine is not null && !curvedLine.destroyed)
                {
                    Destroy(curvedLine);
                    curvedLine = null;
                    secondCurvedLine?.SetActive(true);
                }
                if (pinkWon) Invoke(nameof(Win), 0.5f);
                PlayGoalSound();
                bluePlayed = true;
            }
        }

        var pink = pinkBallPrefab.transform.position;
        if (AtGoal(pink, pinkParticle.transform.position))
        {
            Debug.Log("Win");
            pinkWinParticle.transform.position = pink;
            if (!pinkPlayed)
            {
                pinkWon = true;
                if (twoPart) SwitchToSecondPart();
                if (blueWon) Invoke(nameof(Win), 0.5f);
                ps.loop = false;
                ps.Play();
                PlayGoalSound();
                pinkPlayed = true;
            }
        }
    }

    /// <summary>The pink goal of a two-part level hands the level to the blue ball, with each level's own changes.</summary>
    void SwitchToSecondPart()
    {
        if (onChick)
        {
            if (PinkTurnsStatic(currentLevel) && pinkBallPrefab.GetComponent<Rigidbody2D>() is { } pinkBody)
                pinkBody.bodyType = RigidbodyType2D.Static;
            HandOverGravity();
        }
        onGuy = true;
        onChick = false;
    }

    /// <summary>The gravity of the second part, at the pink goal and with the power-up alike: world gravity
    /// turns over (not on 14; 76 puts it back down), pink stops falling and blue starts.</summary>
    void HandOverGravity()
    {
        if (!IsHandover(currentLevel)) return;
        if (currentLevel != 14) FlipGravity();
        if (currentLevel == 76) Physics2D.gravity = new Vector2(0, -9.8f);
        SetGravityScale(pinkBallPrefab, 0);
        SetGravityScale(blueBallPrefab, 1);
    }

    /// <summary>Up becomes down and down up; any other gravity is put back to plain down.</summary>
    void FlipGravity()
    {
        if (Physics2D.gravity.Y == -9.8f)
        {
            Physics2D.gravity = new Vector2(0, 9.8f);
            normalGravity = false;
        }
        else
        {
            Physics2D.gravity = new Vector2(0, -9.8f);
            normalGravity = true;
        }
    }

    void PlayGoalSound()
    {
        if (playSound != 0) return;
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        audioSource.clip = checkPointClip;
        audioSource.loop = false;
        audioSource.Play();
    }

    /// <summary>The ink rule, after every decrease: fewer stars as the ink runs low, a restart when it is gone.</summary>
    void ApplyInkRule(float ink)
    {
        if (ink < 70)
        {
            thirdImage.gameObject.SetActive(false);
            numberOfStars = 2;
        }
        if (ink < 30)
        {
            secondImage.gameObject.SetActive(false);
            numberOfStars = 1;
        }
        if (ink <= 0)
        {
            firstImage.gameObject.SetActive(false);
            FindObjectOfType<LossFeedback>()?.InkRanOut();
            ReplayLevel();
        }
    }

    void ChickLossF() => checkChickLoss = true;
    void GuyLossF() => checkGuyLoss = true;
}
