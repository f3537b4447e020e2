using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

public enum AmbientMode
{
    /// <summary>The ambient colour comes with the sky box (its "ambientColor" property); <see cref="RenderSettings.AmbientLight"/> when it has none.</summary>
    Skybox,
    /// <summary>The ambient colour is <see cref="RenderSettings.AmbientLight"/>.</summary>
    Flat,
}

/// <summary>
/// The scene lighting of a world: the sky box that cameras clearing to <see cref="CameraClearFlags.Skybox"/> draw, the
/// ambient colour and the main directional light. World renderers drawing with a material hand these to its shader
/// as the uniforms "ambientColor" (vec4), "lightDirection" (vec3, the direction the light travels, world space) and
/// "lightColor" (vec4, colour times intensity; zero without a light).
/// </summary>
public sealed class RenderSettings
{
    private readonly List<Light> _lights = [];
    private (Vector4 Ambient, Vector3 Direction, Vector4 Light) _uniformValues;
    private ShaderUniform[] _uniforms = [];

    /// <summary>The sky material (see <see cref="SkyboxMaterial"/>), or none.</summary>
    public Material? Skybox { get; set; }

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;

    /// <summary>The flat ambient colour.</summary>
    public Color AmbientLight { get; set; } = new(0.212f, 0.227f, 0.259f, 1);

    /// <summary>The main light when set; otherwise the brightest enabled light is.</summary>
    public Light? Sun { get; set; }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The light the shaders get.</summary>
    public Light? MainLight
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true } sun) return sun;
            Light? brightest = null;
            foreach (var light in _lights)
                if (light.IsActiveAndEnabled && (brightest is null || light.Intensity > brightest.Intensity)) brightest = light;
            return brightest;
        }
    }

    /// <summary>The ambient colour in effect, as <see cref="AmbientMode"/> says.</summary>
    public Color AmbientColor =>
        AmbientMode == AmbientMode.Skybox && Skybox is { } sky && sky.HasProperty(SkyboxMaterial.AmbientColor) ? sky.GetColor(SkyboxMaterial.AmbientColor) : AmbientLight;

    internal void Register(Light light) => _lights.Add(light);

    internal void Unregister(Light light) => _lights.Remove(light);

    /// <summary>The lighting uniforms as they stand; the same array while the values hold.</summary>
    internal ShaderUniform[] Uniforms()
    {
        var light = MainLight;
        var values = (AmbientColor.ToVector4(),
            light is null ? Vector3.UnitZ : Vector3.Normalize(light.Transform.Forward),
            light is null ? Vector4.Zero : (light.Color.ToVector4() * light.Intensity) with { W = light.Color.A });
        if (_uniforms.Length == 0 || values != _uniformValues)
        {
            _uniformValues = values;
            _uniforms = [ShaderUniform.Vec4("ambientColor", values.Item1), ShaderUniform.Vec3("lightDirection", values.Item2), ShaderUniform.Vec4("lightColor", values.Item3)];
        }
        return _uniforms;
    }
}
