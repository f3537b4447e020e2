using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Zorv.Core.Utils;

public static class ShaderUtil
{
    /// <summary>The engine's id of a shader property name.</summary>
    public static int ToPropertyHash(string name) => Shader.PropertyToID(name);

    /// <summary>Gives every renderer one new block holding only the colour under the id, in place of the block each had.</summary>
    public static void SetPropertyColor(int id, Color color, Renderer[] renderers)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(id, color);
        foreach (var renderer in renderers) renderer.SetPropertyBlock(block);
    }
}
