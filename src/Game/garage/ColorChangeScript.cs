using BusBay.Engine.Core;
using BusBay.Engine.Rendering;

namespace BusBay.Game.Garage;

/// <summary>
/// The paint shop: eight colour buttons, each painting the bus body in its colour. The colour lasts as long as the
/// scene; nothing is saved.
/// </summary>
public sealed class ColorChangeScript : Script
{
    public Rgba Color_red;
    public Rgba Color_blue;
    public Rgba Color_green;
    public Rgba Color_yellow;
    public Rgba Color_Sg;
    public Rgba pnk;
    public Rgba Silver;
    public Rgba metallic;

    /// <summary>The body to repaint; set when the scene is built and never changed afterwards.</summary>
    private SceneObject? targetObject;

    /// <summary>Sets the body to repaint, once, when the scene is built.</summary>
    public SceneObject? TargetObject
    {
        init => targetObject = value;
    }

    public void SetColor_Red() => Paint(Color_red);

    public void SetColor_Green() => Paint(Color_green);

    public void SetColor_Blue() => Paint(Color_blue);

    public void SetColor_Sg() => Paint(Color_Sg);

    public void SetColor_Yellow() => Paint(Color_yellow);

    public void SetColor_Pnk() => Paint(pnk);

    public void SetColor_Silver() => Paint(Silver);

    public void SetColor_Metallic() => Paint(metallic);

    private void Paint(Rgba color)
    {
        if (targetObject is null)
        {
            Log.Error("Traget Object is not assigned!");
            return;
        }
        var renderer = targetObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Error("Traget Object has no renderer!");
            return;
        }
        // The renderer's own copy: other objects sharing the material keep their colour.
        renderer.Material.Color = color;
    }
}
