namespace Zolta.Desktop;

/// <summary>
/// The automatic render scale: fed the time each sampled frame's work took (CPU and GPU, up to a finish),
/// it lowers the share of the window the 3D scene is drawn at when frames run over the target and
/// raises it again, a step at a time, while there is clear room. Scales move in 5 % steps, so the
/// off-screen target is not made anew every frame, and a rise waits a while after a fall, so it does not
/// swing between two steps. A fall that does not make frames cheaper (a frame bound by the CPU or by
/// geometry, not by pixels) is undone and not tried again for a few seconds.
/// </summary>
public sealed class RenderScaleController
{
    public const float MinScale = 0.5f, MaxScale = 1f, Step = 0.05f;
    /// <summary>Seconds of samples averaged before each decision.</summary>
    public const double Window = 0.25;
    /// <summary>Seconds after a fall before the scale may rise again.</summary>
    public const double RiseDelay = 1.5;

    /// <summary>Seconds the scale stays put after a fall that bought nothing (a frame not bound by its pixels).</summary>
    public const double NoGainHold = 5.0;

    double _sum, _span, _sinceFall = RiseDelay, _hold;
    int _count;
    // The fall being judged: the average before it and the scale it came from (0 when none is pending).
    double _workBeforeFall;
    float _scaleBeforeFall;

    public float Scale { get; private set; } = MaxScale;

    public void Reset(float scale = MaxScale)
    {
        Scale = Quantize(scale);
        _sum = _span = 0;
        _count = 0;
        _sinceFall = RiseDelay;
        _hold = 0;
        _workBeforeFall = 0;
    }

    /// <summary>Counts a frame of <paramref name="dt"/> seconds; <paramref name="workSeconds"/> is its measured work, or null when it was not sampled.</summary>
    public float Update(double? workSeconds, double targetSeconds, float ceiling, double dt)
    {
        ceiling = Math.Clamp(Quantize(ceiling), MinScale, MaxScale);
        _span += Math.Max(dt, 0);
        _sinceFall += Math.Max(dt, 0);
        _hold = Math.Max(0, _hold - Math.Max(dt, 0));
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
        if (_workBeforeFall > 0)
        {
            // A fall that did not take a twentieth off the frame is undone: fewer pixels only blurred it.
            bool paid = avg < _workBeforeFall * 0.95;
            if (!paid)
            {
                Scale = Math.Min(_scaleBeforeFall, ceiling);
                _hold = NoGainHold;
            }
            _workBeforeFall = 0;
            if (!paid) return Scale;
        }
        if (avg > targetSeconds * 1.02 && Scale > MinScale && _hold <= 0)
        {
            // The scene's pixels grow with the square of the scale; not all of the frame does, so aim low.
            float wanted = Scale * (float)Math.Sqrt(targetSeconds * 0.85 / avg);
            float next = Math.Max(Math.Max(wanted, Scale - 0.2f), MinScale);
            next = Math.Min(QuantizeDown(next), Scale - Step);
            _workBeforeFall = avg;
            _scaleBeforeFall = Scale;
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
