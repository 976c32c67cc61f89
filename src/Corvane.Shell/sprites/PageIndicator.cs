using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Shell.Sprites;

/// <summary>
/// A row of dots under a paged view, one per page, the current one highlighted. It builds the dots as
/// children of its own UI rectangle, centred on it; a tap on a dot asks the view (<see cref="iPage"/>) for
/// that page. The view tells it the page count (<see cref="Build"/>) and the page to highlight
/// (<see cref="ShowPage"/>).
/// </summary>
public sealed class PageIndicator : Component
{
    /// <summary>The view the dots lead back into.</summary>
    public PageViewEx? iPage;

    /// <summary>The dot image; none draws square dots.</summary>
    public Sprite? dotSprite;

    /// <summary>Side of a dot, canvas units.</summary>
    public float dotSize = 20f;

    /// <summary>Gap between two dots, canvas units.</summary>
    public float spacing = 14f;

    public Color normalColor = new(1f, 1f, 1f, 0.45f);

    public Color selectedColor = Color.white;

    private readonly List<Image> _dots = [];
    private int _shown = -1;

    /// <summary>The number of dots.</summary>
    public int count => _dots.Count;

    /// <summary>The highlighted page, −1 before the first <see cref="ShowPage"/>.</summary>
    public int shownPage => _shown;

    /// <summary>Makes <paramref name="pageCount"/> dots, replacing the ones there; the first is highlighted until told otherwise.</summary>
    public void Build(int pageCount)
    {
        foreach (var dot in _dots)
        {
            SceneObject.Destroy(dot.SceneObject);
        }
        _dots.Clear();
        var parent = Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();
        var width = pageCount * dotSize + Math.Max(0, pageCount - 1) * spacing;
        for (var i = 0; i < pageCount; i++)
        {
            var rect = new SceneObject("Dot" + i).AddComponent<UIRectangle>();
            rect.SetParent(parent, worldPositionStays: false);
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(dotSize, dotSize);
            rect.anchoredPosition = new Vector2(-width / 2f + dotSize / 2f + i * (dotSize + spacing), 0f);
            var image = rect.SceneObject.AddComponent<Image>();
            image.sprite = dotSprite;
            var page = i;
            var button = rect.SceneObject.AddComponent<Button>();
            button.clicked.Add(() => iPage?.ShowPage(page));
            _dots.Add(image);
        }
        _shown = -1;
        ShowPage(pageCount > 0 ? Math.Clamp(iPage?.currentPage ?? 0, 0, pageCount - 1) : -1);
    }

    /// <summary>Highlights the dot of <paramref name="pageIndex"/>; a number without a dot highlights none.</summary>
    public void ShowPage(int pageIndex)
    {
        _shown = pageIndex >= 0 && pageIndex < _dots.Count ? pageIndex : -1;
        for (var i = 0; i < _dots.Count; i++)
        {
            _dots[i].color = i == _shown ? selectedColor : normalColor;
        }
    }
}
