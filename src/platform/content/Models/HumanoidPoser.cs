using System.Numerics;

namespace Zolta.Content;

/// <summary>
/// Poses a <see cref="Models.Soldier"/> hierarchy each LateUpdate from a state: "idle", "walk", "run", "shoot",
/// "Hitted_1", "Hitted_2", "Hitted_3" (three different hit reactions) and "Dead" (falls backwards and stays).
/// When the object carries an <see cref="Animator"/> with a controller, the state comes from it: its current
/// state name on the base layer when that is one of the above, else idle, walk, run or shoot from its
/// "State_ID" parameter 0, 1, 2, 3. Otherwise it uses <see cref="State"/>.
/// </summary>
public sealed class HumanoidPoser : Component
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Shoot = "shoot", Dead = "Dead";
    public const string Hit1 = "Hitted_1", Hit2 = "Hitted_2", Hit3 = "Hitted_3";

    /// <summary>The state to show when no animation controller drives this object.</summary>
    public string State = Idle;
    /// <summary>Playback speed of the cycles.</summary>
    public float Speed = 1f;
    /// <summary>Seconds a hit reaction takes.</summary>
    public float HitSeconds = 0.55f;
    /// <summary>Seconds the death fall takes.</summary>
    public float FallSeconds = 0.9f;
    /// <summary>Follow an animator on the same object (off: always use <see cref="State"/>).</summary>
    public bool UseAnimator = true;

    Transform _hips, _spine, _head, _rifle;
    readonly Transform[] _arm = new Transform[4];   // left upper, left lower, right upper, right lower
    readonly Transform[] _leg = new Transform[4];   // left upper, left lower, right upper, right lower
    Vector3 _hipsRest, _rifleRest;
    Animator _animator;
    string _current = Idle;
    float _stateTime;
    int _pose;

    /// <summary>The state shown in the last pose (one of the constants above).</summary>
    public string CurrentState => _current;
    /// <summary>Seconds of game time spent in the current state.</summary>
    public float StateTime => _stateTime;

    public override void Awake()
    {
        var t = Transform;
        _hips = t.FindDeep("Hips");
        _spine = t.FindDeep("Spine");
        _head = t.FindDeep("Head");
        _rifle = t.FindDeep("Rifle");
        _arm[0] = t.FindDeep("LeftUpperArm"); _arm[1] = t.FindDeep("LeftLowerArm");
        _arm[2] = t.FindDeep("RightUpperArm"); _arm[3] = t.FindDeep("RightLowerArm");
        _leg[0] = t.FindDeep("LeftUpperLeg"); _leg[1] = t.FindDeep("LeftLowerLeg");
        _leg[2] = t.FindDeep("RightUpperLeg"); _leg[3] = t.FindDeep("RightLowerLeg");
        if (_hips != null) _hipsRest = _hips.LocalPosition;
        if (_rifle != null) _rifleRest = _rifle.LocalPosition;
    }

    public override void Start() => _animator = UseAnimator ? GetComponent<Animator>() : null;

    string ResolveState()
    {
        if (_animator.IsAlive() && _animator.Controller != null)
        {
            var n = Normalize(_animator.GetCurrentStateName(0));
            if (n != null) return n;
            // A locomotion blend: "State_ID" 0 idle, 1 walk, 2 run, 3 shoot (float, or int in older controllers).
            float id = 0f;
            var p = _animator.Controller.FindParameter("State_ID");
            if (p != null) id = p.Type == AnimatorParameterType.Int ? _animator.GetInteger("State_ID") : p.Type == AnimatorParameterType.Float ? _animator.GetFloat("State_ID") : 0f;
            int i = (int)MathF.Round(id);
            return i switch { 1 => Walk, 2 => Run, >= 3 => Shoot, _ => Idle };
        }
        return Normalize(State) ?? Idle;
    }

    static string Normalize(string s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        if (s.Equals(Idle, StringComparison.OrdinalIgnoreCase)) return Idle;
        if (s.Equals(Walk, StringComparison.OrdinalIgnoreCase)) return Walk;
        if (s.Equals(Run, StringComparison.OrdinalIgnoreCase)) return Run;
        if (s.Equals(Shoot, StringComparison.OrdinalIgnoreCase)) return Shoot;
        if (s.Equals(Dead, StringComparison.OrdinalIgnoreCase)) return Dead;
        if (s.Equals(Hit1, StringComparison.OrdinalIgnoreCase)) return Hit1;
        if (s.Equals(Hit2, StringComparison.OrdinalIgnoreCase)) return Hit2;
        if (s.Equals(Hit3, StringComparison.OrdinalIgnoreCase)) return Hit3;
        return null;
    }

    public override void LateUpdate()
    {
        var s = ResolveState();
        if (!ReferenceEquals(s, _current)) { _current = s; _stateTime = 0f; }
        else _stateTime += Time.DeltaTime * Speed;
        Apply(_current, _stateTime);
    }

    static Quaternion E(float x, float y, float z) => MathX.Euler(x, y, z);

    static void Set(Transform t, Quaternion q) { if (t != null) t.LocalRotation = q; }

    /// <summary>Poses the limbs for a state at a time into it (also used by tools and tests).</summary>
    public void Apply(string state, float t)
    {
        _pose++;
        float hipsY = 0f, hipsZ = 0f, hipsPitch = 0f, hipsYaw = 0f;
        float spineX = 0f, spineY = 0f, spineZ = 0f, headX = 0f;
        float lUp = 0f, lKnee = 0f, rUp = 0f, rKnee = 0f;
        bool aim = false;
        float recoil = 0f;
        // Legs spread a little (degrees each): the gap between them is what tells a figure from a post far off.
        float stance = 5f;
        // Arms: (upper pitch, upper roll, lower pitch) per side, holding the rifle low by default.
        float laP = 55f, laR = 35f, laL = 35f, raP = 30f, raR = -20f, raL = 55f;

        switch (state)
        {
            case Walk:
            {
                float ph = t * MathF.PI * 2f / 0.95f;
                float sw = MathF.Sin(ph);
                lUp = 24f * sw; rUp = -24f * sw;
                stance = 2.5f;
                lKnee = -8f - 30f * MathF.Max(0f, -MathF.Cos(ph)); rKnee = -8f - 30f * MathF.Max(0f, MathF.Cos(ph));
                hipsY = 0.025f * MathF.Abs(MathF.Cos(ph)) - 0.02f;
                spineY = 4f * sw;
                break;
            }
            case Run:
            {
                float ph = t * MathF.PI * 2f / 0.6f;
                float sw = MathF.Sin(ph);
                lUp = 42f * sw + 8f; rUp = -42f * sw + 8f;
                stance = 1.5f;
                lKnee = -20f - 65f * MathF.Max(0f, -MathF.Cos(ph)); rKnee = -20f - 65f * MathF.Max(0f, MathF.Cos(ph));
                hipsY = 0.05f * MathF.Abs(MathF.Cos(ph)) - 0.06f;
                spineX = -14f; headX = 10f;
                spineY = 7f * sw;
                laP = 70f; raP = 45f;
                break;
            }
            case Shoot:
                aim = true;
                stance = 7f;
                recoil = MathF.Max(0f, 1f - (t % 0.12f) / 0.06f);
                break;
            case Hit1:
            case Hit2:
            case Hit3:
            {
                float p = MathX.Clamp01(t / MathF.Max(0.05f, HitSeconds));
                float k = MathF.Sin(MathF.PI * p) * (1f - 0.3f * p);
                if (state == Hit1) { spineX = 28f * k; headX = 22f * k; laR = 35f + 40f * k; raR = -20f - 40f * k; }
                else if (state == Hit2) { spineY = 35f * k; spineZ = 16f * k; headX = -10f * k; hipsYaw = 10f * k; laR = 35f + 70f * k; laP = 55f - 40f * k; }
                else { spineX = -34f * k; headX = -20f * k; lKnee = rKnee = -35f * k; lUp = rUp = 18f * k; hipsY = -0.12f * k; }
                break;
            }
            case Dead:
            {
                float p = MathX.Clamp01(t / MathF.Max(0.05f, FallSeconds));
                float f = p * p; // falls faster and faster, then lies still
                hipsPitch = 88f * f;
                stance = 5f * (1f - f) + 3f * f;
                hipsY = (0.2f - HipHeightOf()) * f;
                hipsZ = 0.88f * f;
                lKnee = rKnee = -25f * (1f - f) - 5f;
                lUp = -8f * f; rUp = 6f * f;
                laP = 55f + 60f * f; laR = 35f + 45f * f; laL = 35f - 25f * f;
                raP = 30f + 70f * f; raR = -20f - 55f * f; raL = 55f - 40f * f;
                headX = 15f * f;
                break;
            }
        }
        if (aim) { laP = 80f; laR = 28f; laL = 15f; raP = 72f; raR = -34f; raL = 40f; spineX = -4f + 2f * recoil; }

        if (_hips != null)
        {
            _hips.SetLocalPositionAndRotation(_hipsRest + new Vector3(0, hipsY, hipsZ), E(hipsPitch, hipsYaw, 0));
        }
        Set(_spine, E(spineX, spineY, spineZ));
        Set(_head, E(headX, -spineY * 0.5f, 0));
        Set(_leg[0], E(lUp, 0, -stance)); Set(_leg[1], E(lKnee, 0, 0));
        Set(_leg[2], E(rUp, 0, stance)); Set(_leg[3], E(rKnee, 0, 0));
        Set(_arm[0], E(laP, 0, laR)); Set(_arm[1], E(laL, 0, 0));
        Set(_arm[2], E(raP, 0, raR)); Set(_arm[3], E(raL, 0, 0));
        if (_rifle != null)
        {
            var pos = aim ? _rifleRest + new Vector3(0, 0.2f, -0.02f + 0.03f * recoil) : _rifleRest;
            _rifle.SetLocalPositionAndRotation(pos, aim ? E(2f * recoil, 0, 0) : E(-10f, 8f, 0));
        }
    }

    float HipHeightOf() => _hipsRest.Y;

    /// <summary>Counts poses applied (tests check the poser runs).</summary>
    public int PoseCount => _pose;
}
