/*
 * Builds a complete demo scene from generated meshes, one shared set of materials and a computed
 * floor texture. BuildMachineHall first calls CreateMaterials, which in turn draws the floor tile
 * with GridTexture, and then places nearly everything through Part, which makes one rendered
 * object per call. Positions are hand-set so that neighbouring parts meet or overlap, so changing
 * a mesh size usually means moving the parts that touch it. Parts under the machine root use its
 * local frame, and the drums and the conveyor add a turned frame of their own.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering.Demo;

/// <summary>
/// The 3D placeholder scene, built from primitives and materials in code: a studio hall (floor that takes
/// shadows, back wall), the key light, the main camera and a drum-processing machine of painted steel and
/// brushed metal (two turning drums on a frame, a feed hopper, a discharge conveyor with material chunks).
/// </summary>
public static class DemoScenes
{
    /// <summary>Materials of the demo machine, shared by its parts (one write recolours every part).</summary>
    public sealed class MachineMaterials
    {
        /// <summary>
        /// The fields hold null until CreateMaterials assigns them, so a material added here also
        /// needs an entry in its initializer before a part can use it.
        /// </summary>
        public Material Floor = null!, Wall = null!, Paint = null!, Accent = null!, Steel = null!, DarkSteel = null!, Rubber = null!, Chunk = null!, Glow = null!, Cabinet = null!;
    }

    /// <summary>
    /// Makes a new set at each call, so recolouring one set leaves a hall built from another
    /// unchanged. BuildMachineHall does not return its set; callers reach the materials through the
    /// renderers.
    /// </summary>
    public static MachineMaterials CreateMaterials()
    {
        var std = Shader.Find("standard")!;
        // Metalness defaults to 0, so only the two steels, which pass a fourth value, are
        // metallic.
        Material M(string name, Color c, float smooth, float metal = 0f)
        {
            var m = new Material(std) { Name = name };
            m.SetColor(Shader.BaseColorId, c); m.SetFloat(Shader.SmoothnessId, smooth); m.SetFloat(Shader.MetallicId, metal);
            return m;
        }
        var mats = new MachineMaterials
        {
            Floor = M("hall-floor", new Color(0.66f, 0.66f, 0.65f), 0.35f),
            Wall = M("hall-wall", new Color(0.78f, 0.79f, 0.81f), 0.05f),
            Paint = M("painted-steel", new Color(0.19f, 0.28f, 0.38f), 0.7f),
            Accent = M("safety-yellow", new Color(0.92f, 0.64f, 0.12f), 0.6f),
            Steel = M("brushed-steel", new Color(0.86f, 0.87f, 0.88f), 0.7f, 0.92f),
            DarkSteel = M("dark-steel", new Color(0.30f, 0.31f, 0.33f), 0.6f, 0.8f),
            Rubber = M("belt-rubber", new Color(0.06f, 0.06f, 0.065f), 0.2f),
            Chunk = M("ore-chunk", new Color(0.45f, 0.33f, 0.24f), 0.25f),
            Cabinet = M("cabinet", new Color(0.86f, 0.86f, 0.84f), 0.5f),
            Glow = M("indicator", new Color(0.1f, 0.9f, 0.3f), 0.8f),
        };
        // Only the indicator gets an emission colour; its green of 1.6 lies beyond the 0 to 1
        // range used for the base colours.
        mats.Glow.SetColor(Shader.EmissionColorId, new Color(0.2f, 1.6f, 0.5f));
        var grid = GridTexture(256, new Color(0.80f, 0.80f, 0.79f), new Color(0.70f, 0.70f, 0.70f), 2);
        mats.Floor.MainTexture = grid;
        // The 240 unit floor divided by 120 repeats gives the tile size, so both numbers must
        // change together.
        mats.Floor.MainTextureScale = new Vector2(120, 120); // 2 m tiles
        return mats;
    }

    /// <summary>A tile texture: a plain field with thin darker joints (floor tiles, tracked planes).</summary>
    public static Texture2D GridTexture(int size, Color field, Color line, int lineWidth = 3)
    {
        var t = new Texture2D(size, size) { Name = "grid" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Joints run along two edges only, because the next repeat supplies the other two.
                // With 2 of 256 texels on a 2 m tile, a joint is about 1.6 cm wide.
                bool onLine = x < lineWidth || y < lineWidth;
                // faint noise keeps large areas from looking flat
                float n = ((x * 73856093 ^ y * 19349663) & 255) / 255f * 0.02f - 0.01f;
                var c = onLine ? line : field;
                // The noise n stays within -0.01 and 0.01 and is the same for all three channels,
                // so it shifts brightness rather than adding coloured specks. It depends only on x
                // and y, so every run gives the same texture.
                t.SetPixel(x, y, new Color(c.R + n, c.G + n, c.B + n, 1));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Position and angles are in the parent's frame, or the world's when parent is null. Mesh and
    /// material are assigned as shared references, so parts given the same ones change together. No
    /// collider is added.
    /// </summary>
    private static SceneObject Part(string name, Transform? parent, Mesh mesh, Material mat, Vector3 pos, Vector3 euler = default, bool castShadows = true)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        r.CastShadows = castShadows;
        return o;
    }

    /// <summary>Builds the hall with the machine into the scene being loaded (objects join the active scene).</summary>
    public static SceneObject BuildMachineHall(Scene scene)
    {
        // The argument has no effect on where objects go, so the intended scene must already be
        // active when this is called.
        _ = scene;
        var m = CreateMaterials();

        // ---- hall ----
        var floor = Part("Floor", null, Mesh.Plane(240, 240, 24), m.Floor, Vector3.Zero, castShadows: false);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        Part("BackWall", null, Mesh.Box(200, 30, 0.4f), m.Wall, new Vector3(0, 15, 18), castShadows: false);

        var sun = new SceneObject("KeyLight");
        sun.Transform.EulerAngles = new Vector3(60, 24, 0); // high, from the front left: shadows lie under and behind the machine
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional; light.Color = new Color(1f, 0.96f, 0.9f); light.Intensity = 2.0f; light.Shadows = LightShadows.Soft; light.ShadowStrength = 0.8f;

        // Camera.Main finds the camera by this tag and returns null without a match.
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(-7.8f, 4.6f, -9.6f);
        // LookAt needs the final position, so it comes after the move.
        camObj.Transform.LookAt(new Vector3(1.0f, 1.7f, 0.3f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 42f; cam.NearClipPlane = 0.1f; cam.FarClipPlane = 200f; cam.ClearFlags = CameraClearFlags.Skybox;

        // ---- machine ----
        var root = new SceneObject("KorvelaDrumDuo");
        var t = root.Transform;
        var beam = Mesh.Box(6.4f, 0.28f, 0.28f);
        var leg = Mesh.Box(0.26f, 1.3f, 0.26f);
        var cross = Mesh.Box(0.22f, 0.22f, 2.3f);
        foreach (float z in new[] { -1.15f, 1.15f })
        {
            Part("FrameBeamLow", t, beam, m.Paint, new Vector3(0, 0.14f, z));
            Part("FrameBeamHigh", t, beam, m.Paint, new Vector3(0, 1.3f, z));
            // Legs reach from 0.07 to 1.37, which sinks their ends into the low beam (0 to 0.28)
            // and the high beam (1.16 to 1.44) and leaves no gap.
            foreach (float x in new[] { -3.05f, -1.0f, 1.0f, 3.05f }) Part("FrameLeg", t, leg, m.Paint, new Vector3(x, 0.72f, z));
        }
        foreach (float x in new[] { -3.05f, 0f, 3.05f }) Part("FrameCross", t, cross, m.Paint, new Vector3(x, 1.3f, 0));
        Part("Deck", t, Mesh.Box(6.6f, 0.1f, 2.7f), m.DarkSteel, new Vector3(0, 1.48f, 0));

        var drumMesh = Mesh.Cylinder(1.05f, 2.0f, 48);
        var ring = Mesh.Torus(1.06f, 0.07f, 48, 12);
        var rib = Mesh.Torus(1.07f, 0.035f, 48, 8);
        var axle = Mesh.Cylinder(0.13f, 2.9f, 24);
        var bearing = Mesh.Box(0.45f, 0.5f, 0.35f);
        var support = Mesh.Box(0.3f, 1.1f, 0.3f);
        foreach (float x in new[] { -1.55f, 1.55f })
        {
            // Shell, rings, ribs and axle hang under this object, so turning it turns them all;
            // bearings and supports belong to the root and stay still.
            var drum = new SceneObject("Drum");
            drum.Transform.SetParent(t, false);
            drum.Transform.LocalPosition = new Vector3(x, 2.75f, 0);
            drum.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // axis along Z
            Part("Shell", drum.Transform, drumMesh, m.Steel, Vector3.Zero);
            // The drum frame is tipped by 90 degrees, so these local y offsets place the rings
            // along the machine's z, near the ends of the 2.0 long shell.
            Part("RingFront", drum.Transform, ring, m.Accent, new Vector3(0, -0.98f, 0));
            Part("RingBack", drum.Transform, ring, m.Accent, new Vector3(0, 0.98f, 0));
            for (int i = -1; i <= 1; i++) Part("Rib", drum.Transform, rib, m.DarkSteel, new Vector3(0, i * 0.45f, 0));
            Part("Axle", drum.Transform, axle, m.DarkSteel, Vector3.Zero);
            foreach (float z in new[] { -1.3f, 1.3f })
            {
                Part("Bearing", t, bearing, m.DarkSteel, new Vector3(x, 2.75f, z));
                // A support spans 1.5 to 2.6, overlapping the deck top at 1.53 and the bearing's
                // underside at 2.5.
                Part("Support", t, support, m.Paint, new Vector3(x, 2.05f, z));
            }
        }

        // Feed hopper: a funnel profile extruded across the drum, on posts.
        var hopperProfile = new[] { new Vector2(-0.25f, 0), new Vector2(0.25f, 0), new Vector2(0.8f, 1.0f), new Vector2(-0.8f, 1.0f) };
        Part("Hopper", t, Mesh.Extrude(hopperProfile, 1.5f), m.Accent, new Vector3(-1.55f, 4.0f, 0));
        // The funnel's top edge lies at 4.0 + 1.0 = 5.0, inside the rim's 4.98 to 5.06.
        Part("HopperRim", t, Mesh.Box(1.75f, 0.08f, 1.65f), m.DarkSteel, new Vector3(-1.55f, 5.02f, 0));
        var post = Mesh.Cylinder(0.05f, 2.1f, 12);
        foreach (float z in new[] { -0.7f, 0.7f }) Part("HopperPost", t, post, m.Steel, new Vector3(-2.3f, 3.95f, z));

        // Discharge conveyor with rollers and chunks on the belt.
        var conveyor = new SceneObject("Conveyor");
        conveyor.Transform.SetParent(t, false);
        conveyor.Transform.LocalPosition = new Vector3(5.6f, 1.05f, 0);
        // The tilt raises the belt towards positive x; everything under ct is placed as if the
        // belt were level.
        conveyor.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        var ct = conveyor.Transform;
        Part("Belt", ct, Mesh.Box(4.2f, 0.08f, 0.9f), m.Rubber, Vector3.Zero);
        Part("SideRailA", ct, Mesh.Box(4.3f, 0.18f, 0.05f), m.Paint, new Vector3(0, 0.02f, -0.5f));
        Part("SideRailB", ct, Mesh.Box(4.3f, 0.18f, 0.05f), m.Paint, new Vector3(0, 0.02f, 0.5f));
        var roller = Mesh.Cylinder(0.09f, 1.0f, 20);
        foreach (float x in new[] { -2.1f, 2.1f }) Part("Roller", ct, roller, m.Steel, new Vector3(x, -0.03f, 0), new Vector3(90, 0, 0));
        var cleg = Mesh.Box(0.12f, 1.0f, 0.12f);
        // These legs are children of the root, not of the tilted conveyor, so they stay upright.
        // The pair at 7.1 sits 0.3 higher because the belt rises that way.
        foreach (float x in new[] { 4.2f, 7.1f }) foreach (float z in new[] { -0.42f, 0.42f })
            Part("ConveyorLeg", t, cleg, m.Paint, new Vector3(x, x < 5 ? 0.45f : 0.75f, z));
        var chunkMeshes = new[] { Mesh.Box(0.14f, 0.1f, 0.12f), Mesh.Sphere(0.07f, 10, 6), Mesh.Box(0.1f, 0.08f, 0.16f) };
        // The fixed seed repeats the same layout at each build. Another draw from rng inside the
        // loop would shift the chunks that follow.
        var rng = new Random(7);
        for (int i = 0; i < 36; i++)
        {
            var mesh = chunkMeshes[i % chunkMeshes.Length];
            // Chunks run from x = -1.9 to 1.775 and stay within 0.3 of the centre line, inside the
            // belt's half sizes of 2.1 and 0.45.
            Part("Chunk", ct, mesh, m.Chunk, new Vector3(-1.9f + i * 0.105f, 0.09f, (float)(rng.NextDouble() - 0.5) * 0.6f), new Vector3(0, rng.Next(0, 90), 0));
        }

        // Control cabinet with a lit indicator.
        Part("Cabinet", t, Mesh.Box(0.9f, 1.9f, 0.5f), m.Cabinet, new Vector3(-4.5f, 0.95f, -1.2f));
        // The cabinet front is at z = -1.45 and this strip starts at -1.451, so the two surfaces
        // do not coincide and flicker.
        Part("CabinetDoorLine", t, Mesh.Box(0.02f, 1.7f, 0.01f), m.DarkSteel, new Vector3(-4.5f, 0.95f, -1.456f));
        Part("Indicator", t, Mesh.Sphere(0.05f, 12, 8), m.Glow, new Vector3(-4.25f, 1.65f, -1.47f), castShadows: false);

        // Railing along the deck.
        var rail = Mesh.Cylinder(0.025f, 6.4f, 10);
        var stanchion = Mesh.Cylinder(0.025f, 1.0f, 10);
        Part("Rail", t, rail, m.Accent, new Vector3(0, 2.45f, -1.3f), new Vector3(0, 0, 90));
        // Posts stand at x = -3.1 to 3.1 and reach from 1.48, inside the deck, to 2.48, just past
        // the rail.
        for (int i = 0; i < 5; i++) Part("Stanchion", t, stanchion, m.Accent, new Vector3(-3.1f + i * 1.55f, 1.98f, -1.3f));
        // Only the machine hangs under the returned root; floor, wall, light and camera have no
        // parent, so moving or destroying the root leaves them in place.
        return root;
    }
}
