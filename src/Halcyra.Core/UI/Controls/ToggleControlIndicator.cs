/*
 * Keeps a row of dots in step with the list toggle found on the same object. The toggle's
 * OnChange, Awake and OnEnable all lead to RefreshIndicatorList, which first matches the number of
 * dots to the items and then recolours the whole row. A change to the item list alone shows only
 * when one of these next runs.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>A row of dots under a list toggle, one per item, the chosen one highlighted.</summary>
public class ToggleControlIndicator : Component
{
    public Template? m_IndicatorTemplate;
    public RectTransform? m_IndicatorParent;
    public Color m_EnabledColor = Color.White;
    public Color m_DisabledColor = new(0.5f, 0.5f, 0.5f);
    private BaseToggleControl? m_ToggleControl;
    private readonly List<SceneObject> m_InstantiatedTemplates = new();

    public IReadOnlyList<SceneObject> Indicators => m_InstantiatedTemplates;

    protected override void Awake()
    {
        m_ToggleControl = GetComponent<BaseToggleControl>();
        if (m_ToggleControl is not null) m_ToggleControl.OnChange += RefreshIndicatorList;
        RefreshIndicatorList();
    }

    protected override void OnEnable() => RefreshIndicatorList();

    protected override void OnDestroy()
    {
        // Ends the subscription so that the toggle does not go on calling a destroyed row.
        if (m_ToggleControl is not null) m_ToggleControl.OnChange -= RefreshIndicatorList;
    }

    private void RefreshIndicatorList()
    {
        if (m_ToggleControl is null) return;
        InstantiateIndicators();
        for (var i = 0; i < m_InstantiatedTemplates.Count; i++)
        {
            var image = m_InstantiatedTemplates[i].GetComponentInChildren<Image>(true);
            if (image is not null) image.Color = i == m_ToggleControl.Index ? m_EnabledColor : m_DisabledColor;
        }
    }

    private void InstantiateIndicators()
    {
        var count = m_ToggleControl!.ListItems.Count;
        // Existing dots are kept: going from five items to three destroys the last two, and
        // returning to five adds two.
        while (m_InstantiatedTemplates.Count > count)
        {
            Destroy(m_InstantiatedTemplates[^1]);
            m_InstantiatedTemplates.RemoveAt(m_InstantiatedTemplates.Count - 1);
        }
        // Without a template or parent nothing is added, and the row may stay shorter than the
        // list.
        while (m_InstantiatedTemplates.Count < count && m_IndicatorTemplate is not null && m_IndicatorParent is not null)
            m_InstantiatedTemplates.Add(m_IndicatorTemplate.Instantiate(m_IndicatorParent.SceneObject));
    }
}
