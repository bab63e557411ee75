using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>
/// One square of a transition grid: once started it plays its scale, offset, turn and opacity along authored curves
/// over its animation time, forwards when covering and backwards when uncovering. It runs on real time, so it moves
/// while the game is paused, and writes a property only when the value changed.
/// </summary>
public sealed class TransitionBlock : Component
{
    /// <summary>Scale factors over progress 0..1.</summary>
    public AnimationCurve? _xScaleOverTime;

    public AnimationCurve? _yScaleOverTime;

    /// <summary>Offsets in block sizes over progress.</summary>
    public AnimationCurve? _xPositionOverTime;

    public AnimationCurve? _yPositionOverTime;

    /// <summary>Turns over progress.</summary>
    public AnimationCurve? _rotationOverTime;

    /// <summary>Opacity over progress.</summary>
    public AnimationCurve? _alphaOverTime;

    public float _animationTime = 1f;

    public TransitionType _transitionType;

    /// <summary>1: every update moves the block; n > 1: one update in n is skipped.</summary>
    public int _skipEveryXBlockUpdates = 1;

    public bool _useScale = true;

    public bool _usePosition = true;

    public bool _useRotation = true;

    public bool _useAlpha = true;

    // The grid's own random source, for the skipping phase.
    internal GameRandom? Random;

    private SpriteRenderer? _spriteRenderer;
    private Vector3 _originalScale;
    private Vector3 _originalPosition;
    private float _originalRotation;
    private float _previousXScale;
    private float _previousYScale;
    private float _previousXPosition;
    private float _previousYPosition;
    private float _previousRotation;
    private float _previousAlpha;
    private bool _prepared;
    private bool _running;
    private float _time;
    private int _skipCounter;

    /// <summary>True while the block's animation runs.</summary>
    public bool IsAnimating => _running;

    /// <summary>A curve moves something when it has three keys or more, or two with different values.</summary>
    public static bool IsUsed(AnimationCurve? curve) =>
        curve is not null && (curve.Length >= 3 || (curve.Length == 2 && curve[0].Value != curve[1].Value));

    /// <summary>Starts the animation from its beginning.</summary>
    public void StartTransition()
    {
        Prepare();
        _time = 0f;
        _running = true;
        _skipCounter = _skipEveryXBlockUpdates > 1 && Random is { } random ? random.Range(0, _skipEveryXBlockUpdates) : 0;
    }

    /// <summary>Shows the block at progress <paramref name="progress"/> (0 open, 1 covering).</summary>
    public void Apply(float progress)
    {
        Prepare();
        var t = SceneObject.Transform;
        if (_useScale)
        {
            var x = _originalScale.X * Evaluate(_xScaleOverTime, progress, 1f);
            var y = _originalScale.Y * Evaluate(_yScaleOverTime, progress, 1f);
            if (Changed(ref _previousXScale, x) | Changed(ref _previousYScale, y))
            {
                t.LocalScale = new Vector3(x, y, _originalScale.Z);
            }
        }

        if (_usePosition)
        {
            var x = _originalPosition.X + (Evaluate(_xPositionOverTime, progress, 0f) * _originalScale.X);
            var y = _originalPosition.Y + (Evaluate(_yPositionOverTime, progress, 0f) * _originalScale.Y);
            if (Changed(ref _previousXPosition, x) | Changed(ref _previousYPosition, y))
            {
                t.LocalPosition = new Vector3(x, y, _originalPosition.Z);
            }
        }

        if (_useRotation)
        {
            var angle = _originalRotation + (Evaluate(_rotationOverTime, progress, 0f) * 360f);
            if (Changed(ref _previousRotation, angle))
            {
                t.LocalRotation = Rotations.FromAngle(angle);
            }
        }

        if (_useAlpha && _spriteRenderer is { } renderer)
        {
            var alpha = Evaluate(_alphaOverTime, progress, 1f);
            if (Changed(ref _previousAlpha, alpha))
            {
                renderer.Color = renderer.Color.WithAlpha(alpha);
            }
        }
    }

    protected override void Start()
    {
        Prepare();
        if (!_running)
        {
            // Blocks of an uncovering begin in their covering pose.
            Apply(_transitionType == TransitionType.In ? 1f : 0f);
        }
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        if (_skipEveryXBlockUpdates > 1)
        {
            if (_skipCounter >= _skipEveryXBlockUpdates)
            {
                _skipCounter = 1;
                _time += Time.UnscaledDeltaTime;
                return;
            }

            _skipCounter++;
        }

        if (_time >= _animationTime)
        {
            Apply(_transitionType == TransitionType.Out ? 1f : 0f);
            _running = false;
            return;
        }

        var p = _animationTime > 0f ? _time / _animationTime : 1f;
        Apply(_transitionType == TransitionType.Out ? p : 1f - p);
        _time += Time.UnscaledDeltaTime;
    }

    private static float Evaluate(AnimationCurve? curve, float progress, float rest) =>
        curve is { Length: > 0 } ? curve.Evaluate(progress) : rest;

    private static bool Changed(ref float previous, float value)
    {
        if (MathF.Abs(previous - value) < float.Epsilon)
        {
            return false;
        }

        previous = value;
        return true;
    }

    // The pose the curves start from: the block as the grid placed it.
    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        _spriteRenderer = GetComponent<SpriteRenderer>();
        var t = SceneObject.Transform;
        _originalScale = t.LocalScale;
        _originalPosition = t.LocalPosition;
        _originalRotation = t.LocalEulerAngles.Z;
        _previousXScale = _previousYScale = _previousXPosition = _previousYPosition = _previousRotation = _previousAlpha = float.MaxValue;
    }
}
