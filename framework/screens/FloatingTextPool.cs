using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The notes of the developer overlay, made on first use from the template "FloatingText" (a default one when none is registered).</summary>
public sealed class FloatingTextPool : OnDemandPrefabPool<FloatingTextPool, FloatingText>
{
    protected override SceneObject? _pPrefab
    {
        get
        {
            if (!Assets.HasTemplate(FloatingText.TEMPLATE_NAME)) Assets.RegisterTemplate(FloatingText.TEMPLATE_NAME, FloatingText.BuildTemplate);
            return Assets.LoadTemplate(FloatingText.TEMPLATE_NAME);
        }
    }
}
