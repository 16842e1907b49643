/*
 * Poses a hierarchy from a clip by pairing each track with the transform its path names under the
 * root. The constructor resolves the paths, and Apply then evaluates each track at a time and
 * writes the result to the paired transform or its scene object. Targets share the track list's
 * indices, so Apply resolves again when the track count changes. In a partial blend, transforms
 * start from their present values, while float tracks read their old value from another binding.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>A clip's tracks resolved against one object's hierarchy, once, so sampling is lookups-free.</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClipData Clip;
    readonly Transform _root;
    Transform[] _targets;
    int _boundTracks = -1;

    public ClipBinding(AnimationClipData clip, Transform root)
    {
        Clip = clip;
        _root = root;
        Resolve();
    }

    void Resolve()
    {
        var tracks = Clip.Tracks;
        _targets = new Transform[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            var t = path.Length == 0 ? _root : _root.Find(path);
            // An unmatched path leaves null in its slot, keeping later indices aligned; Apply
            // skips it.
            if (t == null) Log.Warning($"Animation '{Clip.Name}' on '{_root.Name}': no child at path '{path}'");
            _targets[i] = t;
        }
        _boundTracks = tracks.Count;
    }

    /// <summary>Writes the pose at <paramref name="time"/>; with a weight below 1 it blends from what is there
    /// (a float track blends from the track of the same name in <paramref name="from"/>).</summary>
    public void Apply(float time, float weight = 1f, ClipBinding from = null, float fromTime = 0f)
    {
        // Adding or removing tracks changes the count, and indexing the old array could then
        // overrun or pair wrongly.
        if (_boundTracks != Clip.Tracks.Count) Resolve();
        var tracks = Clip.Tracks;
        var defaultInterp = Clip.Interpolation;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = _targets[i];
            if (target == null || !target.IsAlive()) continue;
            var v = track.Evaluate(time, track.Interpolation ?? defaultInterp);
            switch (track.Property)
            {
                case AnimationProperty.LocalPosition:
                    target.LocalPosition = weight >= 1f ? v : Vector3.Lerp(target.LocalPosition, v, weight);
                    break;
                case AnimationProperty.LocalEulerAngles:
                {
                    var q = MathX.Euler(v);
                    target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(target.LocalRotation, q, weight);
                    break;
                }
                case AnimationProperty.LocalScale:
                    target.LocalScale = weight >= 1f ? v : Vector3.Lerp(target.LocalScale, v, weight);
                    break;
                case AnimationProperty.Active:
                    // A flag cannot be blended, so below half weight the object keeps its current
                    // active state.
                    if (weight >= 0.5f) target.SceneObject.SetActive(v.X > 0.5f);
                    break;
                default:
                {
                    float f = v.X;
                    // With old 2, new 10 and weight 0.25 this gives 4; without a matching source
                    // track the new value is written in full.
                    if (weight < 1f && from != null && from.TryEvaluateFloat(track.Name, fromTime, out var old))
                        f = old + (f - old) * weight;
                    if (track.Setter != null) track.Setter(f);
                    else track.ObjectSetter?.Invoke(target.SceneObject, f);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Returns the first float track with this name, evaluated at the source clip's own time and
    /// default interpolation; a null name matches nothing.
    /// </summary>
    bool TryEvaluateFloat(string name, float time, out float value)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Property == AnimationProperty.Float && name != null && t.Name == name)
            {
                value = t.Evaluate(time, t.Interpolation ?? Clip.Interpolation).X;
                return true;
            }
        }
        value = 0;
        return false;
    }
}
