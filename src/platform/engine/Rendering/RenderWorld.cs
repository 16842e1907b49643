namespace Zolta.Engine;

/// <summary>
/// What there is to draw in one runtime: enabled renderers (moving and static), cameras and lights.
/// Components register themselves when enabled, so the host never scans the scene.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    readonly List<MeshRenderer> _dynamic = new(256);
    readonly List<MeshRenderer> _static = new(1024);
    readonly List<Camera> _cameras = new(4);
    readonly List<Light> _lights = new(2);
    readonly List<BlobShadow> _shadows = new(64);

    public static RenderWorld For(Runtime runtime) => (runtime ?? Runtime.Current).GetSystem<RenderWorld>();

    /// <summary>Renderers drawn one by one (moving objects, anything not marked static).</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    /// <summary>Renderers merged into static batches.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled ground patches under figures and props.</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>Bumped whenever the set of static renderers changes; the host rebuilds its batches then.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r._worldIndex >= 0)
        {
            // A spawned copy of a shown renderer arrives with its original's slot: only a slot that holds it counts.
            var held = r._inStaticList ? _static : _dynamic;
            if (r._worldIndex < held.Count && held[r._worldIndex] == r) return;
        }
        var list = r._batched ? _static : _dynamic;
        r._worldIndex = list.Count;
        r._inStaticList = r._batched;
        list.Add(r);
        if (r._batched) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r._worldIndex < 0) return;
        var list = r._inStaticList ? _static : _dynamic;
        int i = r._worldIndex;
        int last = list.Count - 1;
        if (i <= last && list[i] == r)
        {
            list[i] = list[last];
            list[i]._worldIndex = i;
            list.RemoveAt(last);
        }
        r._worldIndex = -1;
        if (r._inStaticList) StaticVersion++;
    }

    internal void Add(BlobShadow s)
    {
        // A spawned copy carries its template's index: trust it only if it points back at this shadow.
        int i = s._worldIndex;
        if (i >= 0 && i < _shadows.Count && _shadows[i] == s) return;
        s._worldIndex = _shadows.Count;
        _shadows.Add(s);
    }

    internal void Remove(BlobShadow s)
    {
        int i = s._worldIndex;
        if (i < 0) return;
        int last = _shadows.Count - 1;
        if (i <= last && _shadows[i] == s)
        {
            _shadows[i] = _shadows[last];
            _shadows[i]._worldIndex = i;
            _shadows.RemoveAt(last);
        }
        s._worldIndex = -1;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>Cameras in drawing order: lower depth first (a higher depth draws on top).</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) into.Add(_cameras[i]);
        // Insertion sort: a handful of cameras, stable for equal depths.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    // Each scene brings its own sky, fog and ambient light.
    public override void SceneUnloading(string sceneName) => RenderSettings.Reset();
}
