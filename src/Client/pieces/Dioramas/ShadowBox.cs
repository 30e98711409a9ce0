using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// A unit tile's portrait diorama: the diorama model of the card's template at its rank, or, for a
/// template without one, the template's flat portrait and the default model of its card type. Its
/// stencil-using materials get a stencil value no other diorama holds meanwhile, so that each model shows
/// only through its own tile's window, and the light direction of its materials turns with the model.
/// Every load ends in ready, with or without a model: an asset that arrives as nothing or as the wrong
/// kind is logged and passed over, and a diorama model that does not arrive gives way to the portrait and
/// the default model. Unloading withdraws what has not arrived yet.
/// </summary>
public sealed class ShadowBox
{
    public delegate void OnShadowBoxReady(ShadowBox box);

    public const string PORTRAIT_TEXTURE_NAME = "_MainTex";
    public const string DEFAULT_PILOT_MODEL = "shadowBox_02";
    public const string DEFAULT_COLOSSAR_MODEL = "Bulwarg_shadowBox_01";

    private const int StencilWords = 8;

    public static readonly int PORTRAIT_TEXTURE_PROPERTY = Shader.PropertyToId(PORTRAIT_TEXTURE_NAME);
    public static readonly int PORTRAIT_TEXTURE_TRANSFORM_PROPERTY = Shader.PropertyToId("_MainTex_ST");
    public static readonly int STENCIL_PROPERTY = Shader.PropertyToId("_StencilValue");
    public static readonly int RIMREFERENCE_PROPERTY = Shader.PropertyToId("_RimReference");
    public static readonly int TEAM_COLOR_PROPERTY = Shader.PropertyToId("_Color");
    public static readonly int LIGHT_VECTOR_PROPERTY = Shader.PropertyToId("_LightDir");

    // One bit per stencil value 0..255; values 0 and 1 are never handed out.
    private static readonly RunScoped<uint[]> stencilFlags = new(() => new uint[StencilWords]);

    private readonly ContentRequest modelRequest;
    private readonly ContentRequest portraitRequest;
    private readonly ContentRequest defaultModelRequest;
    private readonly List<Renderer> lightRenderers = new();
    private readonly List<Vector4> lightVectors = new();
    private readonly List<Renderer> scratchRenderers = new();
    private ShadowBoxData? data;
    private bool isLoaded;
    private float slideMagnitude;
    private float parallaxMagnitude;
    private byte stencilValue;
    private Node? modelObj;
    private Material? portraitMaterial;
    private Quaternion lightRotation = new(0f, 0f, 0f, 0f);

    public ShadowBox(Node baseObject, Renderer? portraitRenderer)
    {
        BaseObject = baseObject;
        PortraitRenderer = portraitRenderer;
        modelRequest = new ContentRequest(OnShadowboxLoaded);
        portraitRequest = new ContentRequest(OnPortraitLoaded);
        defaultModelRequest = new ContentRequest(OnModelLoaded);
        PreparePortraitMaterial();
    }

    public event OnShadowBoxReady? OnReady;

    /// <summary>Nothing reads it; kept as the portrait's untransformed scale and offset.</summary>
    public Vector4 PortraitTextureIdentity { get; } = new(0f, 0f, 1f, 1f);

    public Node BaseObject { get; }
    public Transform BaseTransform => BaseObject.Transform;
    public Renderer? PortraitRenderer { get; }
    public string? Lookup { get; private set; }
    public int Rank { get; private set; }
    public CardType CardType { get; private set; }
    public bool IsReady { get; private set; }

    /// <summary>The instantiated model; none before it arrives, for a template without any, and after unloading.</summary>
    public Node? Model => modelObj.Alive() ? modelObj : null;

    public byte StencilValue => stencilValue;

    public void SetupParallax(float slide, float magnitude)
    {
        slideMagnitude = slide;
        parallaxMagnitude = magnitude;
    }

    public void SetOnReady(OnShadowBoxReady onReady)
    {
        if (IsReady)
            onReady(this);
        else
            OnReady += onReady;
    }

    /// <summary>Starts loading the diorama of a template at a rank; a load still in place is undone first.</summary>
    public void Load(string? lookup, int rank, CardType cardType)
    {
        GameDebug.Trace("Loading ShadowBox for {0}, Rank {1}", lookup, rank);
        if (isLoaded)
            UnloadModel();
        Lookup = lookup;
        Rank = rank;
        CardType = cardType;
        IsReady = false;
        data = ShadowBoxManager.Instance.Find(lookup);
        isLoaded = true;
        if (data is not null)
            modelRequest.Load(data.Lookup);
        else
            portraitRequest.Load(lookup ?? string.Empty);
    }

    /// <summary>Undoes a load in any state, and forgets who was waiting for it.</summary>
    public void Unload()
    {
        UnloadModel();
        OnReady = null;
    }

    public void SetLayer(int layer)
    {
        if (Model is { } model)
            model.SetLayer(layer);
    }

    /// <summary>The per-frame step: the light direction follows the model's rotation.</summary>
    public void Update() => UpdateLightVector();

    public void UpdateParallax()
    {
    }

    public void SetParallax(Vector4 v) => portraitMaterial?.SetVector(PORTRAIT_TEXTURE_TRANSFORM_PROPERTY, v);

    /// <summary>The portrait's texture; the plain white texture when none is given.</summary>
    public void SetPortrait(Texture? portrait) => portraitMaterial?.SetTexture(PORTRAIT_TEXTURE_PROPERTY, portrait ?? Texture.White);

    /// <summary>The default model of the card type, announced; none for a type that has none.</summary>
    public string? GetModelAssetName()
    {
        var name = CardType switch
        {
            CardType.Pilot => DEFAULT_PILOT_MODEL,
            CardType.Colossar => DEFAULT_COLOSSAR_MODEL,
            _ => null,
        };
        if (name is not null)
            GameDebug.Warning("Loading Default ShadowBox Asset {0} for {1}, Rank {2}", name, Lookup, Rank);
        return name;
    }

    /// <summary>The lowest free stencil value from 2 to 255, marked taken; 1 (shared, unmarked) when none is free.</summary>
    public static byte GetStencilValue()
    {
        var flags = stencilFlags.Value;
        for (var word = 0; word < flags.Length; word++)
        {
            for (var bit = 0; bit < 32; bit++)
            {
                var value = word * 32 + bit;
                if (value < 2 || (flags[word] & (1u << bit)) != 0)
                    continue;
                flags[word] |= 1u << bit;
                return (byte)value;
            }
        }
        GameDebug.Critical("Ran out of Stencil Flags!");
        return 1;
    }

    public static void ReturnStencilValue(int value)
    {
        if (value is 0 or 1)
            return;
        var flags = stencilFlags.Value;
        var word = value / 32;
        var bit = value % 32;
        if (value < 0 || word >= flags.Length)
        {
            GameDebug.Critical("Invalid index when returning Stencil Flag - Value {0}, Flag Index {1}, Array Index {2}", value, bit, word);
            return;
        }
        flags[word] &= ~(1u << bit);
    }

    private void UnloadModel()
    {
        GameDebug.Trace("Unloading ShadowBox for {0}, Rank {1} (Loaded: {2})", Lookup, Rank, isLoaded);
        IsReady = false;
        if (modelObj.Alive())
        {
            var model = modelObj!;
            model.SetParent(null);
            model.Scene?.World.Destroy(model);
        }
        modelObj = null;
        ReturnStencilValue(stencilValue);
        stencilValue = 0;
        lightRenderers.Clear();
        lightVectors.Clear();
        lightRotation = new Quaternion(0f, 0f, 0f, 0f);
        SetParallax(new Vector4(1f, 1f, 1f, 1f));
        SetPortrait(null);
        modelRequest.Release();
        portraitRequest.Release();
        defaultModelRequest.Release();
        isLoaded = false;
        Lookup = null;
        data = null;
        Rank = 0;
    }

    private void OnShadowboxLoaded(object? asset)
    {
        if (NodeTemplates.Of(asset) is not { } template)
        {
            // The data names a model no bundle holds: show the template as one without a model of its own.
            PlatformLog.Error($"Failed to load ShadowBox {Lookup}", "Battle");
            portraitRequest.Load(Lookup ?? string.Empty);
            return;
        }
        stencilValue = GetStencilValue();
        var model = Instantiate(template);
        if (model is not null)
        {
            if (!model.ActiveSelf)
            {
                PlatformLog.Error($"ShadowBox {template.Name} is inactive!", "Battle");
                model.SetActive(true);
            }
            if (model.GetComponent<ShadowBoxSelector>() is not { } selector)
            {
                PlatformLog.Error($"ShadowBoxSelector Component missing from ShadowBox {template.Name}", "Battle");
            }
            else
            {
                if (selector.GetPortrait(Rank) is { } portrait)
                    SetPortrait(portrait);
                else
                    PlatformLog.Error($"Portrait missing for ShadowBox {template.Name}, Rank {Rank}", "Battle");
                selector.ApplyRank(Rank);
            }
        }
        ShadowBoxLoaded();
    }

    private void OnPortraitLoaded(object? asset)
    {
        if (asset is not Texture portrait)
        {
            GameDebug.Error("Failed to load Portait: " + Lookup);
            ShadowBoxLoaded();
            return;
        }
        SetPortrait(portrait);
        if (GetModelAssetName() is { } model)
            defaultModelRequest.Load(model);
        else
            ShadowBoxLoaded();
    }

    private void OnModelLoaded(object? asset)
    {
        if (NodeTemplates.Of(asset) is { } template)
            Instantiate(template);
        else
            GameDebug.Error("Failed to load Model");
        ShadowBoxLoaded();
    }

    /// <summary>The model under the tile part that holds it, at the model's own local placement.</summary>
    private Node? Instantiate(Node template)
    {
        if (BaseObject.Scene?.World is not { } world)
            return null;
        modelObj = world.Instantiate(template, BaseObject);
        return modelObj;
    }

    private void ShadowBoxLoaded()
    {
        SetupShadowBoxMaterials();
        IsReady = true;
        var waiting = OnReady;
        OnReady = null;
        waiting?.Invoke(this);
    }

    /// <summary>Each tile changes only its own portrait material: the portrait's materials become copies of their own.</summary>
    private void PreparePortraitMaterial()
    {
        if (PortraitRenderer is not { } renderer)
            return;
        var materials = renderer.SharedMaterials;
        for (var i = 0; i < materials.Count; i++)
        {
            if (materials[i] is not { } material || !material.HasProperty(PORTRAIT_TEXTURE_PROPERTY) || !material.Name.Contains("Portrait", StringComparison.Ordinal))
                continue;
            var copy = new Material(material) { Name = material.Name + " Copy" };
            materials[i] = copy;
            portraitMaterial = copy;
        }
    }

    /// <summary>
    /// The stencil value goes into copies of the stencil materials (a material already a copy is reused),
    /// the light-direction materials are registered, and the rim reference points up, or back on the
    /// battle screens, through the renderers' property blocks.
    /// </summary>
    private void SetupShadowBoxMaterials()
    {
        scratchRenderers.Clear();
        scratchRenderers.AddRange(BaseObject.GetComponentsInChildren<Renderer>(includeInactive: true));
        var mode = UIManager.CurrentMode();
        var rim = mode is UIMode.GameUI or UIMode.FUE_GameUI ? new Vector4(0f, 0f, -1f, 0f) : new Vector4(0f, 1f, 0f, 0f);
        foreach (var renderer in scratchRenderers)
        {
            var materials = renderer.SharedMaterials;
            var hasLight = false;
            var hasRim = false;
            for (var i = 0; i < materials.Count; i++)
            {
                if (materials[i] is not { } material)
                    continue;
                if (material.HasProperty(STENCIL_PROPERTY))
                {
                    if (!material.Name.EndsWith("Copy", StringComparison.Ordinal))
                    {
                        material = new Material(material) { Name = material.Name + " Copy" };
                        materials[i] = material;
                    }
                    material.SetInt(STENCIL_PROPERTY, stencilValue);
                }
                if (!hasLight && material.HasProperty(LIGHT_VECTOR_PROPERTY))
                {
                    hasLight = true;
                    var v = material.GetVector(LIGHT_VECTOR_PROPERTY);
                    lightRenderers.Add(renderer);
                    lightVectors.Add(v.Length() > 1e-5f ? Vector4.Normalize(v) : Vector4.Zero);
                }
                if (!hasRim && material.HasProperty(RIMREFERENCE_PROPERTY))
                {
                    hasRim = true;
                    MaterialUtility.SetVector(renderer, RIMREFERENCE_PROPERTY, rim, true);
                }
            }
        }
        scratchRenderers.Clear();
    }

    private void UpdateLightVector()
    {
        if (lightRenderers.Count == 0 || Model is not { } model)
            return;
        var q = model.Transform.Rotation;
        if (Quaternion.Dot(q, lightRotation) > 0.999999f)
            return;
        lightRotation = q;
        for (var i = 0; i < lightRenderers.Count; i++)
        {
            if (!lightRenderers[i].Alive())
                continue;
            var v = lightVectors[i];
            var turned = Vector3.Transform(new Vector3(v.X, v.Y, v.Z), q);
            MaterialUtility.SetVector(lightRenderers[i], LIGHT_VECTOR_PROPERTY, new Vector4(turned, 0f), true);
        }
    }
}
