namespace Zolta.Desktop;

/// <summary>
/// The automatic render scale: fed the time each sampled frame's work took (CPU and GPU, up to a finish),
/// it lowers the share of the window the 3D scene is drawn at when frames run over the target and
/// raises it again, a step at a time, while there is clear room. Scales move in 5 % steps, so the
/// off-screen target is not made anew every frame, and a rise waits a while after a fall, so it does not
/// swing between two steps.
/// </summary>
public sealed class RenderScaleController
{
    public const float MinScale = 0.5f, MaxScale = 1f, Step = 0.05f;
    /// <summary>Seconds of samples averaged before each decision.</summary>
    public const double Window = 0.25;
    /// <summary>Seconds after a fall before the scale may rise again.</summary>
    public const double RiseDelay = 1.5;

    double _sum, _span, _sinceFall = RiseDelay;
    int _count;

    public float Scale { get; private set; } = MaxScale;

    public void Reset(float scale = MaxScale)
    {
        Scale = Quantize(scale);
        _sum = _span = 0;
        _count = 0;
        _sinceFall = RiseDelay;
    }

    /// <summary>Counts a frame of <paramref name="dt"/> seconds; <paramref name="workSeconds"/> is its measured work, or null when it was not sampled.</summary>
    public float Update(double? workSeconds, double targetSeconds, float ceiling, double dt)
    {
        ceiling = Math.Clamp(Quantize(ceiling), MinScale, MaxScale);
        _span += Math.Max(dt, 0);
        _sinceFall += Math.Max(dt, 0);
        if (workSeconds is double w && w > 0)
        {
            _sum += w;
            _count++;
        }
        if (Scale > ceiling) Scale = ceiling;
        if (_span < Window || _count < 3) return Scale;

        double avg = _sum / _count;
        _sum = _span = 0;
        _count = 0;
        if (avg > targetSeconds * 1.02 && Scale > MinScale)
        {
            // The scene's pixels grow with the square of the scale; not all of the frame does, so aim low.
            float wanted = Scale * (float)Math.Sqrt(targetSeconds * 0.85 / avg);
            float next = Math.Max(Math.Max(wanted, Scale - 0.2f), MinScale);
            next = Math.Min(QuantizeDown(next), Scale - Step);
            Scale = Math.Max(next, MinScale);
            _sinceFall = 0;
        }
        else if (Scale < ceiling && _sinceFall >= RiseDelay)
        {
            float next = Math.Min(Quantize(Scale + Step), ceiling);
            // Predicted as if the whole frame grew with the pixels: rise only where even that fits.
            double predicted = avg * (next * next) / (Scale * Scale);
            if (predicted < targetSeconds * 0.92) Scale = next;
        }
        return Scale;
    }

    static float Quantize(float s) => MathF.Round(s / Step) * Step;
    static float QuantizeDown(float s) => MathF.Floor(s / Step + 1e-4f) * Step;
}
