using System.Numerics;
using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// The fill-level display of the machine's inner material. It feeds two materials: the surface
/// ("_SchlonzValues" = spin, fill level, drift, wobble) and the rotating layer ("_InstaSpin",
/// "_DisplaceX", "_Cutoff"). The counting zones set the level every frame, the moving parts the spin.
/// <see cref="Instance"/> is set at start, so the display must start active.
/// </summary>
public class SchlonzValue : Behaviour
{
    public static SchlonzValue? Instance;

    public Renderer? _rendererSurface;
    public Renderer? _rendererRotation;
    public Material? instancedMaterial_Surface;
    public Material? instancedMaterial_Rotation;
    public float speedX = -0.05f;
    public float speedY = 0.05f;
    public float speedX_Rotation = 0.25f;
    public float schlonzRotationDisplaceX;
    public float defaultMaskClipValue;
    public Vector2 displacementSchlonz;
    public float schlonzLevel;
    public float spinningValue;

    private static readonly int SchlonzValuesId = Shader.PropertyToId("_SchlonzValues");
    private static readonly int InstaSpinId = Shader.PropertyToId("_InstaSpin");
    private static readonly int DisplaceXId = Shader.PropertyToId("_DisplaceX");
    private static readonly int CutoffId = Shader.PropertyToId("_Cutoff");

    static SchlonzValue() => AppStatics.AddGenericReset(static () => Instance = null);

    protected override void OnStart()
    {
        Instance = this;
        if (_rendererSurface && _rendererRotation)
        {
            instancedMaterial_Surface = _rendererSurface!.Material;
            instancedMaterial_Rotation = _rendererRotation!.Material;
            ChangeSchlonzLevel(0f);
            defaultMaskClipValue = 1f - instancedMaterial_Rotation!.GetFloat(CutoffId);
        }
    }

    private bool HasMaterials => instancedMaterial_Surface && instancedMaterial_Rotation;

    /// <summary>Sets the fill level (stored as given); the shader sees it at the next <see cref="ChangeSpinningLevel"/>.</summary>
    public void ChangeSchlonzLevel(float newLevel)
    {
        if (HasMaterials) schlonzLevel = newLevel;
    }

    /// <summary>Sets the spin, advances drift and scroll by this frame's game time and writes every shader value.</summary>
    public void ChangeSpinningLevel(float newValue)
    {
        float dt = Time.DeltaTime;
        spinningValue = newValue;
        schlonzRotationDisplaceX += speedX_Rotation * newValue * dt;
        displacementSchlonz.X += spinningValue * speedX * dt;
        displacementSchlonz.Y = spinningValue * MathF.Cos(Time.GameTime) * speedY * dt;
        if (!HasMaterials) return;
        instancedMaterial_Surface!.SetVector(SchlonzValuesId, new Vector4(spinningValue, schlonzLevel, displacementSchlonz.X, displacementSchlonz.Y));
        instancedMaterial_Rotation!.SetFloat(InstaSpinId, spinningValue);
        instancedMaterial_Rotation.SetFloat(DisplaceXId, schlonzRotationDisplaceX);
        instancedMaterial_Rotation.SetFloat(CutoffId, 1f - defaultMaskClipValue * (spinningValue * 0.7f + spinningValue * schlonzLevel * 0.3f));
    }

    /// <summary>Shows or hides the display; it keeps its values (and <see cref="Instance"/>) while hidden.</summary>
    public void ToggleSchlonzeVisiblity(bool isVisible) => SceneObject.SetActive(isVisible);

    public float GetSchlonzLevel() => schlonzLevel;

    public float GetSchlonzLevelWithSpinning() => 0.5f * schlonzLevel + 0.5f * spinningValue;
}
