namespace Zolta.Engine;

/// <summary>What a layer is playing, as a poser reads it.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    /// <summary>Null when the layer plays nothing.</summary>
    public AnimatorState State { get; }
    /// <summary>Cycles played: grows past 1 (the fraction is the position in the current cycle).</summary>
    public float NormalizedTime { get; }
    public string Name => State?.Name ?? "";
    public float Length => State?.Length ?? 0f;
    public bool Loop => State?.Loop ?? false;
    public bool IsValid => State != null;

    public bool IsName(string name) => State != null && State.Name == name;

    /// <summary>Position in the pose, 0..1: the fraction of the current cycle when looping, else held at 1.</summary>
    public float PoseNormalizedTime
    {
        get
        {
            float n = NormalizedTime;
            if (n <= 0) return 0f;
            if (!Loop) return n >= 1f ? 1f : n;
            return n - MathF.Floor(n);
        }
    }

    /// <summary>Seconds into the pose (<see cref="PoseNormalizedTime"/> times the length).</summary>
    public float PoseTime => PoseNormalizedTime * Length;
}
