namespace OreGuard.Engine.Tweening;

/// <summary>Shapes of a tween's progress from start (0) to end (1).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>A triangle wave of n half-waves (the ease parameter, default 1): 2 goes to the end and
    /// back to the start, 3 ends at the end again.</summary>
    Flash,
}
