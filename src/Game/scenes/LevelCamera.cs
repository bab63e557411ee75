using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Scenes;

/// <summary>How the level camera frames a generated level.</summary>
public enum LevelFraming
{
    /// <summary>The start of the level (where the player will appear), at the art's own pixel scale.</summary>
    Start,

    /// <summary>The whole floor, scaled to fit the view.</summary>
    Whole,
}

/// <summary>
/// Points the level's camera once the level has started: at its start, or over the whole floor. Until the player's
/// own camera exists it is the level's view.
/// </summary>
public sealed class LevelCamera : Component
{
    public LevelFraming Framing = LevelFraming.Start;

    /// <summary>World units kept around the floor when framing the whole level.</summary>
    public float Margin = 4f;

    protected override void Start() => StartSequence(FrameWhenStarted());

    private IEnumerator<Wait> FrameWhenStarted()
    {
        while (LevelGen.Current is not { GameStarted: true })
        {
            yield return Wait.NextFrame;
        }

        var level = LevelGen.Current;
        if (GetComponent<Camera>() is not { } camera || level.FloorsT.Count == 0)
        {
            yield break;
        }

        var z = Transform.Position.Z;
        if (Framing == LevelFraming.Start)
        {
            Transform.Position = new Vector3(level.Transform.Position2D, z);
            yield break;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var cell in level.FloorsT)
        {
            min = Vector2.Min(min, cell);
            max = Vector2.Max(max, cell);
        }

        // Floor points are cell centres; each cell reaches one unit around its point.
        min -= new Vector2(1f + Margin);
        max += new Vector2(1f + Margin);
        var size = max - min;
        Transform.Position = new Vector3((min + max) / 2f, z);
        camera.PixelPerfect = false;
        camera.OrthographicSize = MathF.Max(size.Y, size.X / camera.Aspect) / 2f;
    }
}
