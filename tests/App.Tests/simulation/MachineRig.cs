/*
 * Assembles a complete machine from code so that tests can run it without the shipped scene. Build
 * is meant to run inside a scene builder callback: it creates the objects, wires their references
 * and returns a rig whose fields the tests read and change. ChunkTemplate and EffectTemplate make
 * the inactive templates from which the generator's pools are filled. Options sets pool sizes,
 * spawn points and which optional parts exist, while InUse and ActiveCopies read the pools as they
 * are at the time of the call.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Particles;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

namespace Showroom.App.Tests.simulation;

/// <summary>
/// A small machine built in code: event manager, generator with chunk and effect templates, the fill-level
/// display, one of each moving part, the machine control with its slider. Sizes are kept small so the
/// pools' growth shows after a few pieces.
/// </summary>
internal sealed class MachineRig
{
    /// <summary>
    /// Build fills these fields. Display, Tube, and Control with Slider stay null when their option
    /// is switched off, so a test that does so must not touch them.
    /// </summary>
    public EventManager Events = null!;
    public InitalGenerator Generator = null!;
    public SchlonzValue Display = null!;
    public TurningTubeMachinePart Tube = null!;
    public TurningExtraTubeMachinePart ExtraTube = null!;
    public AssemblyLineMachinePart Belt = null!;
    public MaterialOffsetMachinePart Scroll = null!;
    public EmitterMachinePart Dust = null!;
    public EmittersMachinePart DustGroup = null!;
    public SchlonzAnimationMachinePart Spin = null!;
    public MachineControlScript Control = null!;
    public Slider Slider = null!;
    public SceneObject BeltObject = null!;

    /// <summary>
    /// Holds a null entry when the rig was built with WithTube off, so loops over the parts need
    /// the drum.
    /// </summary>
    public IEnumerable<AbstractMovingMachinePart> Parts => new AbstractMovingMachinePart[] { Tube, ExtraTube, Belt, Scroll, Dust, DustGroup, Spin };

    public sealed class Options
    {
        /// <summary>
        /// Starting sizes of the four pools, handed to the generator's max fields. The big and
        /// small pools can grow past them.
        /// </summary>
        public int Big = 15, Small = 120, VerySmall = 500, Effects = 50;
        public bool WithDisplay = true, WithTube = true, WithControl = true;
        /// <summary>
        /// The number of spawn points decides how many pieces a chunk breaks into. With these
        /// defaults one big chunk gives 2 small, 4 very small and finally 4 effects.
        /// </summary>
        public int BigSpawnPoints = 2, SmallSpawnPoints = 2, VerySmallSpawnPoints = 1;
    }

    /// <summary>Builds the machine into the scene being built; the generator faces +X.</summary>
    public static MachineRig Build(Scene scene, Options? o = null)
    {
        o ??= new Options();
        var rig = new MachineRig();
        rig.Events = new SceneObject("Events").AddComponent<EventManager>();

        var gen = new SceneObject("Generator");
        gen.Transform.Position = new Vector3(0, 5, 0);
        gen.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0);
        rig.Generator = gen.AddComponent<InitalGenerator>();
        // These values and the templates below are set after AddComponent returns, so the
        // generator has to build its pools later than that; tests find pools of exactly these
        // sizes.
        rig.Generator.maxBigChunks = o.Big; rig.Generator.maxSmallChunks = o.Small;
        rig.Generator.maxVerySmallChunks = o.VerySmall; rig.Generator.maxEmitter = o.Effects;
        // The second argument is the size index that SpawnChunk also uses: 0 big, 1 small, 2 very
        // small. The diameter halves at each step.
        rig.Generator.bigChunkObjs = new[] { ChunkTemplate("big", 0, 0.4f, o.BigSpawnPoints) };
        rig.Generator.smallChunkObjs = new[] { ChunkTemplate("small", 1, 0.2f, o.SmallSpawnPoints) };
        rig.Generator.verySmallChunkObjs = new[] { ChunkTemplate("verysmall", 2, 0.1f, o.VerySmallSpawnPoints) };
        rig.Generator.emitterObjs = new[] { EffectTemplate() };

        if (o.WithDisplay)
        {
            var display = new SceneObject("Display");
            var surface = Renderer(display.Transform, "Surface", "fillsurface");
            var rotation = Renderer(display.Transform, "Rotation", "fillrotation");
            // The display test expects this same 0.4 as the cut-off when spin and level are both
            // 1, so changing it here breaks that case.
            rotation.SharedMaterial!.SetFloat("_Cutoff", 0.4f);
            rig.Display = display.AddComponent<SchlonzValue>();
            rig.Display._rendererSurface = surface;
            rig.Display._rendererRotation = rotation;
        }

        if (o.WithTube)
        {
            rig.Tube = new SceneObject("Drum").AddComponent<TurningTubeMachinePart>();
            // Axis 2 is Z, which is the angle the tests read to see the drum turn.
            rig.Tube.axisToRotate = 2;
            // A straight curve leaves the drum's stopping factor equal to that of the other parts;
            // the test of the end curve replaces it.
            rig.Tube.animEndCurve = AnimationCurve.Linear(0, 0, 1, 1);
        }
        rig.ExtraTube = new SceneObject("Drum 2").AddComponent<TurningExtraTubeMachinePart>();
        rig.ExtraTube.axisToRotate = 2;

        rig.BeltObject = new SceneObject("Belt");
        // Half the collider's 0.1 height below zero puts the top of the belt at Y = 0.
        rig.BeltObject.Transform.Position = new Vector3(0, -0.05f, 0);
        rig.BeltObject.AddComponent<BoxCollider>().Size = new Vector3(20, 0.1f, 4);
        rig.Belt = rig.BeltObject.AddComponent<AssemblyLineMachinePart>();
        var beltSurface = new SceneObject("Belt Surface");
        beltSurface.AddComponent<MeshFilter>().SharedMesh = Mesh.Quad(1, 1);
        beltSurface.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("standard")!);
        rig.Scroll = beltSurface.AddComponent<MaterialOffsetMachinePart>();

        var dust = new SceneObject("Dust");
        var emitter = dust.AddComponent<ParticleEmitter>();
        emitter.Emission.RateOverTime = 1f;
        rig.Dust = dust.AddComponent<EmitterMachinePart>();
        // At full factor the dust's rate multiplier reaches this value, so tests expect 40 while
        // running and 0 when stopped.
        rig.Dust.maxEmitRate = 40f;
        var group = new SceneObject("Dust Group");
        var child = new SceneObject("Puff");
        child.Transform.SetParent(group.Transform);
        var childEmitter = child.AddComponent<ParticleEmitter>();
        childEmitter.Emission.RateOverTime = 1f;
        // Set before EmittersMachinePart is added. Unlike the single emitter there is no maximum
        // to assign here, and at full factor the tests expect this 3 back.
        childEmitter.Emission.RateMultiplier = 3f;
        rig.DustGroup = group.AddComponent<EmittersMachinePart>();
        rig.Spin = new SceneObject("Spin").AddComponent<SchlonzAnimationMachinePart>();

        if (o.WithControl)
        {
            var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1280, 720), 0, scene);
            rig.Slider = UiFactory.CreateSlider("Speed", canvas.Transform, 0.3f, 1.5f, 1f, Color.Black, Color.White, Color.White);
            rig.Control = new SceneObject("Control").AddComponent<MachineControlScript>();
            rig.Control.slider = rig.Slider;
            var control = rig.Control;
            // The slider is wired by hand so that setting its Value in a test reaches the control,
            // and through it the generator's rate.
            rig.Slider.OnValueChanged.AddListener(v => control.ChangeMachineSpeed(v));
        }
        return rig;
    }

    /// <summary>An inactive chunk template: rigid body, sphere collider, constant force, chunk of the size, spawn points around its centre.</summary>
    public static SceneObject ChunkTemplate(string name, int size, float diameter, int spawnPoints, Type? variant = null)
    {
        var t = new SceneObject(name);
        // Switched off before the components are added, so the template does not act as a chunk in
        // the scene itself; only its pooled copies do.
        t.SetActive(false);
        t.AddComponent<Rigidbody>();
        t.AddComponent<SphereCollider>().Radius = diameter / 2;
        t.AddComponent<ConstantForce>();
        // A variant must derive from Chunk, otherwise this cast throws.
        var chunk = (Chunk)t.AddComponent(variant ?? typeof(Chunk));
        chunk._size = size;
        t.AddComponent<MeshFilter>().SharedMesh = Mesh.Rock(diameter, size + 1);
        t.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("standard")!);
        for (int i = 0; i < spawnPoints; i++)
        {
            var p = new SceneObject("Spawn " + i);
            p.Transform.SetParent(t.Transform, false);
            // Centres the row on the chunk with half a diameter between points. For diameter 0.4,
            // two points lie at -0.1 and 0.1, and a single point lies at 0.
            p.Transform.LocalPosition = new Vector3((i - (spawnPoints - 1) / 2f) * diameter * 0.5f, 0, 0);
            p.AddComponent<Chunk_SpawnPoint>();
        }
        return t;
    }

    /// <summary>
    /// Makes a one-shot effect: 8 particles at time 0 and no steady emission. Deactivating on stop
    /// is what makes the copy free for reuse, so looping it would keep its pool slot taken.
    /// </summary>
    public static SceneObject EffectTemplate()
    {
        var t = new SceneObject("puff");
        t.SetActive(false);
        var e = t.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false; e.Loop = false; e.Duration = 0.2f; e.StartLifetime = new FloatRange(0.4f);
        e.Emission.RateOverTime = 0; e.Emission.Bursts = new[] { new ParticleBurst(0, 8) };
        e.StopAction = ParticleStopAction.Deactivate;
        t.AddComponent<EmitterAutoDeactivate>();
        return t;
    }

    private static MeshRenderer Renderer(Transform parent, string name, string shader)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.Disc(0.5f);
        var r = o.AddComponent<MeshRenderer>();
        // Each call creates its own material, so the cut-off set on the rotation disc does not
        // reach the surface disc.
        r.SharedMaterial = new Material(Shader.Find(shader)!);
        return r;
    }

    /// <summary>Active copies in each pool: big, small, very small, effects.</summary>
    public (int big, int small, int verySmall, int effects) InUse =>
        (Generator.pooledBigChunks!.ActiveCount, Generator.pooledSmallChunks!.ActiveCount, Generator.pooledVerySmallChunks!.ActiveCount, Generator.pooledEmitter!.ActiveCount);

    /// <summary>
    /// Returns a snapshot in pool order: copies freed later stay in the list, so a test can keep
    /// using its indexes after breaking one.
    /// </summary>
    public List<SceneObject> ActiveCopies(ObjectPool pool) => pool.pooledObjects!.Where(o => o.ActiveInHierarchy).ToList();
}
