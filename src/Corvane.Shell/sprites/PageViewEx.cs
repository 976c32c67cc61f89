using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Shell.Sprites;

/// <summary>
/// A scroll view that moves page by page: each child of <see cref="ScrollView.content"/> is a page. A drag
/// turns to the previous or next page when the finger lifts (a quick flick, or a slow drag over
/// <see cref="nextPageDistance"/> of the view), else the content eases back; in the after-frame update the
/// content eases onto the target page by <see cref="pageDamp"/> per frame and lands exactly once within 1 unit
/// (<see cref="onScrollOver"/>). With <see cref="isLoop"/> the pages wrap: while dragging, the first page is
/// moved behind the last (or the last before the first) as the edge comes into view. Wheel scrolling does
/// nothing. An optional <see cref="pageIndicator"/> follows the current page. Nothing is logged.
/// </summary>
public sealed class PageViewEx : ScrollView, IPointerUpReceiver, IPointerExitReceiver
{
    /// <summary>Pixels a flick must cover, whatever <see cref="nextPageDelta"/> says.</summary>
    public const float FlickMinimum = 50f;

    /// <summary>The page number of a content child in the order the children had at <see cref="Init"/>.</summary>
    public sealed class PageItem : Component
    {
        public int index_;
    }

    /// <summary>Longest drag, seconds of real time, that counts as a flick.</summary>
    public float nextPageDuring = 0.2f;

    /// <summary>Fraction of the viewport a slow drag must cover to turn the page.</summary>
    public float nextPageDistance = 0.5f;

    /// <summary>Smallest press-to-release movement, screen pixels, in the flick direction that turns the page.</summary>
    public float nextPageDelta = 0.5f;

    public PageIndicator? pageIndicator;

    /// <summary>Per-frame interpolation factor of the snap.</summary>
    public float pageDamp = 0.2f;

    /// <summary>Dragging goes on after the pointer has left the view.</summary>
    public bool dragEnableOutSide = true;

    /// <summary>Run <see cref="Init"/> after each layout pass.</summary>
    public bool autoInit = true;

    public bool isLoop;

    /// <summary>Whether the content is easing towards the target page.</summary>
    public bool enableUpdate { get; private set; }

    /// <summary>The page spacing: anchored position of the second page minus that of the first; zero with fewer than two.</summary>
    public Vector2 ChildPosDelta { get; private set; }

    private double m_dragTime;
    private bool m_drag;
    private Vector2 m_end;
    private int m_totalPage = -1;
    private int m_currentPage;
    private Vector2 m_contentPos;
    private PointerEvent? m_dragEventData;
    private bool m_isIn;

    /// <summary>The snap has arrived.</summary>
    public UIEvent onScrollOver { get; } = new();

    /// <summary>A page move has started.</summary>
    public UIEvent onPageChange { get; } = new();

    public UIEvent onNextPageChange { get; } = new();

    public UIEvent onPrevPageChange { get; } = new();

    /// <summary>Each with the pointer's movement of that event.</summary>
    public event Action<Vector2>? onBeginDragAction;

    public event Action<Vector2>? onDragAction;

    public event Action<Vector2>? onEndDragAction;

    /// <summary>The number of the last page (pages − 1).</summary>
    public int totalPage => m_totalPage;

    /// <summary>The current page as a position among the content's children.</summary>
    public int currentRealPage => m_currentPage;

    /// <summary>The page number of the child at the current position; differs from <see cref="currentRealPage"/> once loop mode re-ordered the pages.</summary>
    public int currentPage => content is { } c && m_currentPage >= 0 && m_currentPage < c.ChildCount && c.GetChild(m_currentPage).SceneObject.GetComponent<PageItem>() is { } item
        ? item.index_
        : m_currentPage;

    /// <summary>
    /// Numbers the pages in child order, lays out the bookkeeping and puts the content at once on the child of
    /// the current page (the first one for a new view); the page number stays. Without content or pages it
    /// only records that there are none. The argument is not used.
    /// </summary>
    public void Init(int page = 0)
    {
        if (content is null)
        {
            return;
        }
        content.pivot = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        m_totalPage = content.ChildCount - 1;
        if (SceneObject.GetComponentInChildren<LayoutGroup>() is { } layout)
        {
            // Automatic layout would undo the loop's re-ordering.
            layout.Enabled = false;
        }
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            (child.GetComponent<PageItem>() ?? child.AddComponent<PageItem>()).index_ = i;
        }
        if (m_totalPage < 0)
        {
            ChildPosDelta = Vector2.zero;
            return;
        }
        var shown = Page(Math.Clamp(m_currentPage, 0, m_totalPage));
        m_end = -shown.anchoredPosition;
        content.anchoredPosition = m_end;
        if (pageIndicator is { IsDestroyed: false } indicator)
        {
            indicator.iPage = this;
            indicator.Build(m_totalPage + 1);
        }
        ChildPosDelta = m_totalPage >= 1 ? Page(1).anchoredPosition - Page(0).anchoredPosition : Vector2.zero;
    }

    /// <summary>
    /// Moves to page <paramref name="pageIndex"/> (eased, or at once without <paramref name="anim"/>). In loop
    /// mode a number below 0 goes to the last page and one past the last to the first; otherwise it is clamped.
    /// Asking for the current page does nothing.
    /// </summary>
    public void GotoPage(int pageIndex, bool anim = true)
    {
        m_drag = false;
        if (pageIndex == m_currentPage || content is null || m_totalPage < 0)
        {
            return;
        }
        m_currentPage = isLoop
            ? pageIndex < 0 ? m_totalPage : pageIndex > m_totalPage ? 0 : pageIndex
            : Math.Clamp(pageIndex, 0, m_totalPage);
        UIRectangle? target = null;
        for (var i = 0; i < content.ChildCount && target is null; i++)
        {
            var child = content.GetChild(i);
            if (child.SceneObject.GetComponent<PageItem>() is { } item && item.index_ == m_currentPage && child is UIRectangle r)
            {
                target = r;
            }
        }
        if (target is null)
        {
            return;
        }
        m_end = -target.anchoredPosition;
        enableUpdate = true;
        onPageChange.Invoke();
        if (pageIndicator is { IsDestroyed: false } indicator)
        {
            indicator.ShowPage(target.SceneObject.GetComponent<PageItem>()!.index_);
        }
        if (!anim)
        {
            enableUpdate = false;
            content.anchoredPosition = m_end;
        }
    }

    /// <summary>Moves to a page with animation; the page indicator's way back into the view.</summary>
    public void ShowPage(int index) => GotoPage(index, true);

    public bool PageIsLoop() => isLoop;

    /// <summary>Loop stepping needs at least three pages.</summary>
    private bool LoopStepping => isLoop && m_totalPage > 1;

    public bool HasNextPage() => LoopStepping || m_currentPage < m_totalPage;

    public bool HasPrevPage() => LoopStepping || m_currentPage > 0;

    public void NextPage()
    {
        if (HasNextPage())
        {
            GotoPage(m_currentPage + 1, true);
            onNextPageChange.Invoke();
        }
    }

    public void PrevPage()
    {
        if (HasPrevPage())
        {
            GotoPage(m_currentPage - 1, true);
            onPrevPageChange.Invoke();
        }
    }

    /// <summary>Loop re-ordering before a page turn made by a script: at most one page moves to the other end.</summary>
    public void CheckLoopEx(bool isNext)
    {
        // A vertical view's next page lies below, which the content-moving-up rule does not prepare.
        LastToFrontOrFirstToBack(towardsNext: horizontal ? isNext : !isNext, vertical: !horizontal);
    }

    public override void OnBeginDrag(PointerEvent eventData)
    {
        if (MultiTouch() || !HasRaycastGraphic() || eventData.button != PointerButton.Left || content is null)
        {
            return;
        }
        m_drag = true;
        enableUpdate = true;
        m_isIn = true;
        m_contentPos = content.anchoredPosition;
        m_dragTime = Engine.Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
        onBeginDragAction?.Invoke(eventData.delta);
    }

    public override void OnDrag(PointerEvent eventData)
    {
        if (MultiTouch() || (!dragEnableOutSide && !m_isIn))
        {
            return;
        }
        m_dragEventData = eventData;
        if (HasRaycastGraphic())
        {
            base.OnDrag(eventData);
        }
        if (isLoop)
        {
            var d = eventData.delta;
            if (horizontal)
            {
                LastToFrontOrFirstToBack(towardsNext: d.x <= 0f, vertical: false);
            }
            else
            {
                LastToFrontOrFirstToBack(towardsNext: d.y >= 0f, vertical: true);
            }
        }
        onDragAction?.Invoke(eventData.delta);
    }

    public override void OnEndDrag(PointerEvent eventData)
    {
        if (!HasRaycastGraphic() || eventData.button != PointerButton.Left || !m_drag || content is null)
        {
            return;
        }
        m_drag = false;
        base.OnEndDrag(eventData);
        var moved = eventData.position - eventData.pressPosition;
        var m = horizontal ? moved.x : moved.y;
        var quick = Engine.Time.RealtimeSinceStartup - m_dragTime < nextPageDuring;
        if (MathF.Abs(m) > FlickMinimum && quick)
        {
            if (m >= nextPageDelta)
            {
                Turn(horizontal ? -1 : 1);
            }
            else if (m <= -nextPageDelta)
            {
                Turn(horizontal ? 1 : -1);
            }
        }
        else
        {
            var travelled = content.anchoredPosition - m_contentPos;
            var c = horizontal ? travelled.x : travelled.y;
            var view = viewRect.sizeDelta;
            var s = (horizontal ? view.x : view.y) * nextPageDistance;
            if (c > s)
            {
                Turn(horizontal ? -1 : 1);
            }
            else if (c < -s)
            {
                Turn(horizontal ? 1 : -1);
            }
        }
        onEndDragAction?.Invoke(eventData.delta);
    }

    public void OnPointerUp(PointerEvent eventData) => OnEndDrag(eventData);

    public void OnPointerExit(PointerEvent eventData) => m_isIn = false;

    /// <summary>Wheel scrolling does nothing in a paged view.</summary>
    public override void OnScroll(PointerEvent eventData)
    {
    }

    /// <summary>In the post-layout stage: the scroll view's own work, then <see cref="Init"/> when <see cref="autoInit"/>.</summary>
    public override void Rebuild(LayoutStage stage)
    {
        if (stage != LayoutStage.PostLayout)
        {
            return;
        }
        base.Rebuild(stage);
        if (autoInit)
        {
            Init();
        }
    }

    protected override void OnAfterFrame()
    {
        if (m_drag)
        {
            base.OnAfterFrame();
            return;
        }
        if (!enableUpdate || content is null)
        {
            return;
        }
        var position = content.anchoredPosition;
        var d = horizontal ? MathF.Abs(position.x - m_end.x) : MathF.Abs(position.y - m_end.y);
        if (d > 1f)
        {
            content.anchoredPosition = Vector2.Lerp(position, m_end, pageDamp);
            return;
        }
        content.anchoredPosition = m_end;
        enableUpdate = false;
        onScrollOver.Invoke();
    }

    protected override void OnAppFocused(bool focused)
    {
        if (focused)
        {
            return;
        }
        m_isIn = false;
        if (m_dragEventData is { } last)
        {
            OnEndDrag(last);
        }
    }

    private void Turn(int direction)
    {
        if (direction > 0)
        {
            NextPage();
        }
        else
        {
            PrevPage();
        }
    }

    /// <exception cref="InvalidOperationException">The content child is not a UI rectangle.</exception>
    private UIRectangle Page(int index) => content!.GetChild(index) as UIRectangle
        ?? throw new InvalidOperationException($"{nameof(PageViewEx)} '{SceneObject.Name}': page '{content.GetChild(index).SceneObject.Name}' has no {nameof(UIRectangle)}");

    private bool MultiTouch() => Engine.GetSystem<InputSystem>() is { touchCount: > 1 };

    private bool HasRaycastGraphic() => SceneObject.GetComponent<Graphic>() is { raycastTarget: true };

    /// <summary>
    /// Moves one page from one end to the other when the edge it would fill comes into view. Horizontal,
    /// towards the next page: the first page goes behind the last; towards the previous: the last before the
    /// first. Vertical, "towards next" here means the content moving up: the first page goes below the last;
    /// else the last above the first.
    /// </summary>
    private void LastToFrontOrFirstToBack(bool towardsNext, bool vertical)
    {
        if (content is null || content.ChildCount < 2)
        {
            return;
        }
        var first = Page(0);
        var last = Page(content.ChildCount - 1);
        var offset = content.anchoredPosition;
        if (!vertical)
        {
            var spacing = MathF.Abs(ChildPosDelta.x);
            if (towardsNext)
            {
                if (last.anchoredPosition.x + offset.x < last.sizeDelta.x)
                {
                    first.anchoredPosition = new Vector2(last.anchoredPosition.x + spacing, first.anchoredPosition.y);
                    first.SetAsLastSibling();
                }
            }
            else if (first.anchoredPosition.x + offset.x > -first.sizeDelta.x)
            {
                last.anchoredPosition = new Vector2(first.anchoredPosition.x - spacing, last.anchoredPosition.y);
                last.SetAsFirstSibling();
            }
            return;
        }
        var step = MathF.Abs(ChildPosDelta.y);
        if (towardsNext)
        {
            if (last.anchoredPosition.y + offset.y > -last.sizeDelta.y)
            {
                first.anchoredPosition = new Vector2(first.anchoredPosition.x, last.anchoredPosition.y - step);
                first.SetAsLastSibling();
            }
        }
        else if (first.anchoredPosition.y + offset.y < first.sizeDelta.y)
        {
            last.anchoredPosition = new Vector2(last.anchoredPosition.x, first.anchoredPosition.y + step);
            last.SetAsFirstSibling();
        }
    }
}
