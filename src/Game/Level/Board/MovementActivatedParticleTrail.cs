using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// Lets the particle trails of an object emit only while the object moves: they start when it moves farther than
/// <see cref="movementThreshold"/> in a frame and keep going for <see cref="stopDelay"/> after it stops.
/// </summary>
public sealed class MovementActivatedParticleTrail : Behaviour
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<GameObject> _rootObjects = new();
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private bool _emitting;
    private float _lastMoveTime;

    /// <summary>Movement in a frame, in world units, that counts as moving.</summary>
    public float movementThreshold = 0.001f;

    /// <summary>How long the trails keep emitting after the object stops, in seconds.</summary>
    public float stopDelay = 0.15f;

    /// <summary>Switches every trail to world-space simulation, so particles stay where they were emitted.</summary>
    public bool forceWorldSimulation = true;

    /// <summary>Also switches the trails' root objects on and off with the emission.</summary>
    public bool setRootObjectsActive;

    /// <summary>The nodes whose particle systems are the trails; when empty, those under this object.</summary>
    public List<Transform> particleRoots = new();

    public bool IsEmitting => _emitting;

    protected override void Awake()
    {
        if (particleRoots.Count > 0)
        {
            foreach (var root in particleRoots)
            {
                if (root is null) continue;
                root.GameObject.GetComponentsInChildren(_systems, includeInactive: true);
                _rootObjects.Add(root.GameObject);
            }
        }
        else
        {
            GameObject.GetComponentsInChildren(_systems, includeInactive: true);
            _rootObjects.Add(GameObject);
        }

        if (!forceWorldSimulation) return;
        foreach (var system in _systems) system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
    }

    protected override void OnEnable()
    {
        _lastPosition = Transform.Position;
        _hasLastPosition = true;
        _lastMoveTime = Time.TimeSinceStart;
        SetEmission(false, clear: true);
    }

    protected override void Start() => SetEmission(false, clear: true);

    protected override void OnDisable()
    {
        SetEmission(false, clear: true);
        _hasLastPosition = false;
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        if (!_hasLastPosition)
        {
            _lastPosition = position;
            _hasLastPosition = true;
            return;
        }

        var now = Time.TimeSinceStart;
        if (Vector3.Distance(position, _lastPosition) > movementThreshold)
        {
            _lastMoveTime = now;
            SetEmission(true, clear: false);
        }
        else
        {
            SetEmission(now - _lastMoveTime < stopDelay, clear: false);
        }

        _lastPosition = position;
    }

    private void SetEmission(bool emit, bool clear)
    {
        if (_systems.Count == 0 || (!clear && _emitting == emit)) return;
        _emitting = emit;
        if (emit && setRootObjectsActive) SetRootsActive(true);
        foreach (var system in _systems)
        {
            system.Emission.Enabled = emit;
            if (emit)
            {
                if (!system.IsPlaying) system.Play(withChildren: false);
            }
            else if (clear || setRootObjectsActive)
            {
                system.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
            }
        }

        if (!emit && setRootObjectsActive) SetRootsActive(false);
    }

    private void SetRootsActive(bool active)
    {
        foreach (var root in _rootObjects)
        {
            if (root.IsAlive()) root.SetActive(active);
        }
    }
}
