using System.Globalization;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// Lays the shop's tiles out in rows under the grid's top edge, a page at a time: the tiles of
/// the shown page are active, the others wait inactive. The page buttons and the "1/2" label show
/// only when the tiles take more than one page.
/// </summary>
public sealed class ShopGrid : Behaviour
{
    public int Columns = 3;
    public int Rows = 3;
    /// <summary>A tile's size and the gap between tiles, in reference pixels.</summary>
    public Vector2 Cell = new(148f, 152f);
    public Vector2 Gap = new(12f, 12f);
    public Button? Previous;
    public Button? Next;
    public TextLabel? PageLabel;
    /// <summary>Holds the page buttons and label; hidden while everything fits one page.</summary>
    public SceneObject? PageRow;

    readonly List<SceneObject> tiles = new();
    int page;

    public int PerPage => Math.Max(1, Columns * Rows);
    public int Page => page;
    public int PageCount => Math.Max(1, (tiles.Count + PerPage - 1) / PerPage);

    protected override void Start()
    {
        Previous?.OnClick.AddListener(() => Turn(-1));
        Next?.OnClick.AddListener(() => Turn(1));
    }

    /// <summary>The next opening starts on the first page.</summary>
    public void ShowFirstPage() => page = 0;

    /// <summary>Takes these tiles, in order, and lays out the current page.</summary>
    public void Arrange(IReadOnlyList<SceneObject> shown)
    {
        tiles.Clear();
        tiles.AddRange(shown);
        page = Math.Clamp(page, 0, PageCount - 1);
        Apply();
    }

    /// <summary>Turns to the page holding this tile.</summary>
    public void Reveal(SceneObject tile)
    {
        int i = tiles.IndexOf(tile);
        if (i < 0 || i / PerPage == page) return;
        page = i / PerPage;
        Apply();
    }

    public void Turn(int by)
    {
        int next = Math.Clamp(page + by, 0, PageCount - 1);
        if (next == page) return;
        page = next;
        Apply();
    }

    void Apply()
    {
        int per = PerPage;
        float rowWidth = Columns * Cell.X + (Columns - 1) * Gap.X;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.Exists()) continue;
            bool here = i / per == page;
            if (here)
            {
                int k = i % per;
                int col = k % Columns, row = k / Columns;
                var rt = tile.GetComponent<RectTransform>();
                if (rt != null)
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
                    rt.AnchoredPosition = new Vector2(-rowWidth * 0.5f + Cell.X * 0.5f + col * (Cell.X + Gap.X),
                        -Cell.Y * 0.5f - row * (Cell.Y + Gap.Y));
                    rt.SizeDelta = Cell;
                }
            }
            if (tile.ActiveSelf != here) tile.SetActive(here);
        }
        int count = PageCount;
        if (PageRow.Exists()) PageRow!.SetActive(count > 1);
        if (PageLabel != null)
            PageLabel.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        if (Previous != null) Previous.Interactable = page > 0;
        if (Next != null) Next.Interactable = page < count - 1;
    }
}
