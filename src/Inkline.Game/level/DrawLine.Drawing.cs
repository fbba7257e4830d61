using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>Ink used per frame with a finger down: the ink measures time, not length.</summary>
    const float InkPerFrame = 0.35f;
    /// <summary>Finger moves shorter than this add no point, which bounds a stroke's size.</summary>
    const float MinPointSpacing = 0.1f;
    static readonly Vector3 PencilOffset = new(0.4f, 0.6f, 0);

    /// <summary>The saved <c>pencilColor</c> names: colour while drawing and material of the finished stroke.</summary>
    static readonly Dictionary<string, (Color color, string material)> PencilColors = new(StringComparer.Ordinal)
    {
        [""] = (new Color(0, 0, 0, 1), "black"),
        ["Blue"] = (new Color(0, 0, 1, 1), "Blue"),
        ["Green"] = (new Color(0, 1, 0, 1), "Green"),
        // This orange keeps a red above 1 (255/151); the renderer clamps it.
        ["Orange"] = (new Color(1.6887417f, 0.99215686f, 0, 1), "Orange"),
        ["Purple"] = (new Color(0.5764706f, 0.2509804f, 0.84313726f, 1), "Purple"),
        ["Red"] = (new Color(1, 0, 0, 1), "Red"),
        ["Yellow"] = (new Color(1, 0.92156863f, 0.015686275f, 1), "Yellow"),
    };

    /// <summary>The touch drawing step: the first touch grows a stroke, its release makes it solid.</summary>
    void SmartPhoneDrawing()
    {
        if (gamePaused) return;
        if (FirstTouch() is { } screen && !InkBlocked(screen)) TouchBranch(screen);
        else ReleaseBranch(finishMaterialFirst: false);
    }

    /// <summary>
    /// Ink does not flow into a no-ink zone: over one the finger counts as lifted, so the stroke ends at its
    /// last point outside and none begins inside. The way there is tested too, so a quick stroke cannot
    /// jump across a narrow zone between two frames.
    /// </summary>
    bool InkBlocked(Vector2 screen)
    {
        if (gameObject.scene is not { } scene) return false;
        var w = ToWorld(screen);
        var p = new Vector2(w.X, w.Y);
        var from = editing && fingerPositions.Count > 0 ? fingerPositions[^1] : p;
        return NoInkZone.AnyBlocks(scene, from, p, StrokeCollider.DefaultWidth / 2);
    }

    /// <summary>Runs the touch step; kept for builds that choose between the two forms.</summary>
    void CallDrawings() => SmartPhoneDrawing();

    /// <summary>The first touch still down this frame; a touch reported as ended has lifted.</summary>
    Vector2? FirstTouch()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return t.position;
        }
        return null;
    }

    Vector3 ToWorld(Vector2 screen)
    {
        // Held to the visible play area: a mouse dragged past the window's edge keeps reporting points
        // far outside the world the player sees.
        screen = Vector2.Clamp(screen, Vector2.Zero, new Vector2(Screen.width, Screen.height));
        var p = mainCamera?.ScreenToWorldPoint(new Vector3(screen, 0)) ?? new Vector3(screen, 0);
        return p with { Z = 0 };
    }

    void TouchBranch(Vector2 screen)
    {
        if (!drew)
        {
            startedDrawing = true;
            drew = true;
            CreateSmartPhoneLine(screen);
        }
        StartPencilSound();
        var point = ToWorld(screen);
        FollowWithPencil(point);
        UseInk();
        var p = new Vector2(point.X, point.Y);
        if (Vector2.Distance(p, fingerPositions[^1]) > MinPointSpacing) UpdateSmartPhoneLine(p);
    }

    void StartPencilSound()
    {
        if (playSound != 0 || pencilPlaying) return;
        pencilPlaying = true;
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        audioSource.clip = pencilSound;
        audioSource.volume = 0.2f;
        audioSource.loop = true;
        audioSource.Play();
    }

    void FollowWithPencil(Vector3 point)
    {
        pencil.SetActive(true);
        pencil.transform.position = new Vector3(point.X + PencilOffset.X, point.Y + PencilOffset.Y, -1);
    }

    void UseInk()
    {
        pencilAmount.value -= InkPerFrame;
        ApplyInkRule(pencilAmount.value);
    }

    /// <summary>Begins a stroke at the first touch.</summary>
    void CreateSmartPhoneLine() => CreateSmartPhoneLine(FirstTouch() ?? Input.mousePosition);

    void CreateSmartPhoneLine(Vector2 screen)
    {
        editing = true;
        currentLine = Instantiate(linePrefab, Vector3.Zero, 0);
        lineRenderer = currentLine.GetComponent<LineRenderer>();
        polygonCollider = currentLine.GetComponent<PolygonCollider2D>();
        if (lineRenderer is not null && PencilColors.TryGetValue(PlayerPrefs.GetString("pencilColor"), out var row))
        {
            lineRenderer.startColor = row.color;
            lineRenderer.endColor = row.color;
        }
        var w = ToWorld(screen);
        var start = new Vector2(w.X, w.Y);
        fingerPositions.Clear();
        fingerPositions.Add(start);
        fingerPositions.Add(start);
        samples.Clear();
        spanStart = 0;
        if (lineRenderer is not null)
        {
            lineRenderer.positionCount = 2;
            lineRenderer.SetPosition(0, new Vector3(start, 0));
            lineRenderer.SetPosition(1, new Vector3(start, 0));
        }
        // The collider's shape is built once, when the stroke is finished: until then its body is out of
        // the simulation, and rebuilding the pieces on every point would be wasted work.
    }

    /// <summary>
    /// Appends a point to the stroke being drawn. The span before the last sample is rounded now that the
    /// sample after it is known; the newest span stays straight until the next point or the release.
    /// </summary>
    void UpdateSmartPhoneLine(Vector2 newFinderPos)
    {
        int n = samples.Count;
        if (n == 0) samples.Add(fingerPositions[0]);
        samples.Add(newFinderPos);
        n = samples.Count;
        if (n >= 3) RoundSpan(n - 3, newFinderPos);
        fingerPositions.Add(newFinderPos);
        if (lineRenderer is null) return;
        lineRenderer.positionCount = fingerPositions.Count;
        for (int i = spanStart; i < fingerPositions.Count; i++) lineRenderer.SetPosition(i, new Vector3(fingerPositions[i], 0));
    }

    // The samples the finger gave, and where the line's straight last span begins (only from there on do
    // the drawn points change).
    readonly List<Vector2> samples = [];
    readonly List<Vector2> rounded = [];
    int spanStart;

    /// <summary>Puts the curve's points into the span from sample <paramref name="i"/> to the line's last point.</summary>
    void RoundSpan(int i, Vector2? after)
    {
        rounded.Clear();
        StrokeSmoothing.Between(i > 0 ? samples[i - 1] : null, samples[i], samples[i + 1], after, rounded);
        spanStart = fingerPositions.Count - 1;
        if (rounded.Count > 0) fingerPositions.InsertRange(fingerPositions.Count - 1, rounded);
    }

    /// <summary>At the release the last span is rounded too, with nothing after it.</summary>
    void RoundLastSpan()
    {
        if (samples.Count >= 2) RoundSpan(samples.Count - 2, null);
        samples.Clear();
        spanStart = 0;
    }

    void ReleaseBranch(bool finishMaterialFirst)
    {
        if (drew)
        {
            ReleaseWaitingBodies();
            drew = false;
        }
        if (pencilPlaying)
        {
            pencilPlaying = false;
            audioSource.Stop();
        }
        ShowInkLeft();
        pencil.SetActive(false);
        if (editing) FinishStroke(finishMaterialFirst);
    }

    // The ink left as last written: this runs every frame the pointer is up, while the ink seldom changes.
    float shownInk = float.NaN;
    string? shownInkText;

    void ShowInkLeft()
    {
        float ink = MathF.Round(pencilAmount.value, MidpointRounding.ToEven);
        if (BitConverter.SingleToInt32Bits(ink) == BitConverter.SingleToInt32Bits(shownInk)
            && ReferenceEquals(pencilPercentage.text, shownInkText)) return;
        shownInk = ink;
        shownInkText = ink.ToString("0", CultureInfo.InvariantCulture) + "%";
        pencilPercentage.text = shownInkText;
    }

    /// <summary>What waits for the end of a stroke: the current side's ball and its orange balls, and bodies that turn dynamic.</summary>
    void ReleaseWaitingBodies()
    {
        if (isStatic)
        {
            bool pink = onChick;
            SetGravityScale(pink ? pinkBallPrefab : blueBallPrefab, 1);
            var first = pink ? staticOrangeBall : staticOrangeBallII;
            var second = pink ? staticOrangeBallTwo : staticOrangeBallTwoII;
            if (first is not null)
            {
                SetGravityScale(first, 1);
                if (second is not null) SetGravityScale(second, 1);
            }
        }
        if (horizontalPink is not null && verticalPink is not null && horizontalPinkII is not null && onChick)
            MakeDynamic(pinkBallPrefab, horizontalPink, verticalPink, horizontalPinkII);
        if (horizontalBlue is not null && verticalBlue is not null && horizontalBlueII is not null && onGuy)
            MakeDynamic(blueBallPrefab, horizontalBlue, verticalBlue, horizontalBlueII);
    }

    static void SetGravityScale(GameObject go, float scale)
    {
        if (go.GetComponent<Rigidbody2D>() is { } rb) rb.gravityScale = scale;
    }

    static void MakeDynamic(params GameObject[] objects)
    {
        foreach (var go in objects)
            if (go.GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>The finger lifted: the stroke becomes a baked mesh and a solid body.</summary>
    void FinishStroke(bool materialFirst)
    {
        var line = currentLine!;
        RoundLastSpan();
        if (lineRenderer is not null)
        {
            lineRenderer.positionCount = fingerPositions.Count;
            for (int i = 0; i < fingerPositions.Count; i++) lineRenderer.SetPosition(i, new Vector3(fingerPositions[i], 0));
        }
        var filter = line.AddComponent<MeshFilter>();
        var mesh = new Mesh();
        lineRenderer?.BakeMesh(mesh);
        filter.mesh = mesh;
        var meshRenderer = line.AddComponent<MeshRenderer>();
        if (lineRenderer is not null) meshRenderer.sortingOrder = lineRenderer.sortingOrder;

        if (materialFirst) ApplyStrokeMaterial(meshRenderer);
        if (polygonCollider is not null)
        {
            float width = lineRenderer is null ? StrokeCollider.DefaultWidth : MathF.Max(lineRenderer.startWidth, lineRenderer.endWidth);
            StrokeCollider.Build(polygonCollider, fingerPositions, width);
            if (polygonCollider.GetComponent<Rigidbody2D>() is { } body)
            {
                body.simulated = true;
                if (staticPencil) body.bodyType = RigidbodyType2D.Kinematic;
            }
        }
        if (!materialFirst) ApplyStrokeMaterial(meshRenderer);

        if (lineRenderer is not null) Destroy(lineRenderer);
        lineRenderer = null;
        editing = false;
        numOfStrokes++;
    }

    void ApplyStrokeMaterial(MeshRenderer meshRenderer)
    {
        if (PencilColors.TryGetValue(PlayerPrefs.GetString("pencilColor"), out var row))
            meshRenderer.material = Resources.Load<Material>(row.material);
    }

    // The mouse form of the same step. The frame step runs the touch form, in which the left mouse
    // button is touch 0 on the desktop; this one is kept for builds that want the mouse's own rules.

    void ComputerDrawing()
    {
        if (gamePaused) return;
        if (Input.GetMouseButtonDown(0)) createLine();
        if (Input.GetMouseButton(0))
        {
            StartPencilSound();
            var point = ToWorld(Input.mousePosition);
            FollowWithPencil(point);
            UseInk();
            var p = new Vector2(point.X, point.Y);
            if (fingerPositions.Count > 0 && Vector2.Distance(p, fingerPositions[^1]) > MinPointSpacing) updateLine(p);
        }
        else ReleaseBranch(finishMaterialFirst: true);
    }

    void createLine()
    {
        startedDrawing = true;
        drew = true;
        CreateSmartPhoneLine(Input.mousePosition);
    }

    void updateLine(Vector2 newFinderPos) => UpdateSmartPhoneLine(newFinderPos);
}
