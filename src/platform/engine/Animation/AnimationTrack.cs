using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Keys over time for one property of one object, addressed by a child path below the animated object
/// ("" is the object itself). Float tracks call a setter instead (UI alpha and the like).
/// </summary>
public sealed class AnimationTrack
{
    float[] _times = Array.Empty<float>();
    Vector3[] _values = Array.Empty<Vector3>();

    public AnimationTrack(string path, AnimationProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    public string Path { get; }
    public AnimationProperty Property { get; }
    /// <summary>Float tracks: the name that pairs this track with the same track of another clip when blending.</summary>
    public string Name { get; init; }
    /// <summary>Float tracks: receives the value.</summary>
    public Action<float> Setter { get; init; }
    /// <summary>Float tracks on a path: receives the target object and the value, so one clip can serve many objects.</summary>
    public Action<SceneObject, float> ObjectSetter { get; init; }
    /// <summary>Null takes the clip's interpolation.</summary>
    public KeyInterpolation? Interpolation { get; set; }

    public int KeyCount => _times.Length;
    public float KeyTime(int i) => _times[i];
    public Vector3 KeyValue(int i) => _values[i];

    /// <summary>Adds a key, keeping keys in time order (a key at an existing time replaces it).</summary>
    public AnimationTrack Key(float time, Vector3 value)
    {
        int i = 0;
        while (i < _times.Length && _times[i] < time) i++;
        if (i < _times.Length && _times[i] == time)
        {
            _values[i] = value;
            return this;
        }
        var t = new float[_times.Length + 1];
        var v = new Vector3[_values.Length + 1];
        Array.Copy(_times, 0, t, 0, i);
        Array.Copy(_values, 0, v, 0, i);
        t[i] = time;
        v[i] = value;
        Array.Copy(_times, i, t, i + 1, _times.Length - i);
        Array.Copy(_values, i, v, i + 1, _values.Length - i);
        _times = t;
        _values = v;
        return this;
    }

    public AnimationTrack Key(float time, float value) => Key(time, new Vector3(value, 0, 0));

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time, KeyInterpolation interpolation)
    {
        var times = _times;
        int n = times.Length;
        if (n == 0) return default;
        if (time <= times[0] || n == 1) return _values[0];
        if (time >= times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (interpolation == KeyInterpolation.Step) return _values[lo];
        float u = (time - times[lo]) / (times[hi] - times[lo]);
        if (interpolation == KeyInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(_values[lo], _values[hi], u);
    }
}
