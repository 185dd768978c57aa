/*
 * Shared fixed colours for the gallery, each parsed once from a hex string when the class is first
 * used. GalleryScene reads them through its alias P and makes see-through variants with a copy
 * that changes only A, so the values here stay as they are.
 */
using Engine;
namespace UIGallery;

/// <summary>The gallery's colours: warm yolk accents on cream panels over a soft sky.</summary>
public static class GalleryPalette
{
    public static readonly Color Sky = Color.FromHex("#8FD3F4");
    public static readonly Color Hill = Color.FromHex("#7CC26B");
    public static readonly Color HillDark = Color.FromHex("#5FA653");
    public static readonly Color Ground = Color.FromHex("#C98E55");
    /// <summary>
    /// The last two of eight digits are opacity: E6 is 230 of 255, about 90 %.
    /// </summary>
    public static readonly Color Cloud = Color.FromHex("#FFFFFFE6");
    public static readonly Color Panel = Color.FromHex("#FFF8E7F2");
    public static readonly Color PanelEdge = Color.FromHex("#E3B65C");
    public static readonly Color Yolk = Color.FromHex("#FFB627");
    public static readonly Color YolkDark = Color.FromHex("#E0891A");
    public static readonly Color Ink = Color.FromHex("#4A2E1F");
    public static readonly Color InkSoft = Color.FromHex("#8A6A55");
    public static readonly Color Teal = Color.FromHex("#2BB3A3");
    public static readonly Color Berry = Color.FromHex("#E8505B");
    public static readonly Color RowAlt = Color.FromHex("#FCEBC8");
    public static readonly Color Field = Color.FromHex("#FFFFFF");
    public static readonly Color Shadow = Color.FromHex("#00000040");
}
