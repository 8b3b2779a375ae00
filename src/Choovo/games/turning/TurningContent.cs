/*
 * Holds the picture data for the turning puzzle as one fixed table and does no painting itself.
 * TurningArt steps through the table one composition per visit, and hands the chosen one to
 * SlideArt to be painted and cut into tiles. TurningScene then takes the backdrop and camera
 * colours from the same composition's sky colours, and picks the celebration props by its name.
 */
using Composition = Choovo.Games.Slide.SlideContent.Composition;
using Ground = Choovo.Games.Slide.SlideContent.Ground;
using Dot = Choovo.Games.Slide.SlideContent.Dot;
using Item = Choovo.Games.Slide.SlideContent.Item;

namespace Choovo.Games.Turning;

/// <summary>The turning puzzle's tables: its pictures, one a visit in turn. Every tile holds something with a plain
/// top and bottom (a tree, an animal on its feet, sky above and land below), so that a child can see when it stands
/// on its head.</summary>
public static class TurningContent
{
    /// <summary>
    /// Names must differ from one another, because TurningArt keys its held textures by name and
    /// grid: "forest" for 3 × 3, "forest@4" for 4 × 4. Two entries sharing a name would be given
    /// the same texture. The nine items of each entry run row by row from the top left, with
    /// centres near 130, 390 and 640 across, which puts one in each tile of the 3 × 3 cut. The same
    /// entries also serve the 4 × 4 grid, so a moved item changes both cuts.
    /// </summary>
    public static readonly Composition[] All =
    {
        new("forest", Color.Hex(0x7FD3F7), Color.Hex(0xDDF6FF), new Ground(Color.Hex(0x7ACB52), Color.Hex(0x3E8F34), 430, 22, 1.4f),
            new Dot[] { new(640, 110, 140, new Color(1f, 0.95f, 0.6f, 0.35f)) },
            new Item[]
            {
                new("owl", 130, 130, 190), new("cloud", 390, 110, 200), new("sun-behind-small-cloud", 640, 120, 210),
                new("evergreen-tree", 120, 350, 270), new("fox", 400, 400, 220), new("deciduous-tree", 650, 350, 270),
                new("mushroom", 130, 650, 190), new("hedgehog", 390, 650, 200), new("snail", 640, 660, 180),
            }),
        new("town", Color.Hex(0x8EC9FF), Color.Hex(0xE6F4FF), new Ground(Color.Hex(0xB6E388), Color.Hex(0x6DB957), 500, 10, 1f),
            new Dot[] { new(640, 110, 130, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("helicopter", 130, 120, 190), new("cloud", 390, 130, 190), new("sun-with-face", 640, 110, 200),
                new("castle", 130, 380, 250), new("house", 400, 390, 240), new("evergreen-tree", 650, 380, 240),
                new("bus", 130, 650, 210), new("fire-engine", 390, 650, 220), new("police-car", 640, 650, 210),
            }),
        new("garden", Color.Hex(0xFFC6E5), Color.Hex(0xFFF7D6), new Ground(Color.Hex(0x9BE06A), Color.Hex(0x55B243), 520, 26, 1.7f),
            new Dot[] { new(130, 110, 120, new Color(1f, 1f, 0.7f, 0.35f)) },
            new Item[]
            {
                new("sun", 130, 110, 170), new("honeybee", 390, 130, 150), new("butterfly", 640, 140, 170),
                new("sunflower", 130, 390, 250), new("tulip", 400, 400, 220), new("cherry-blossom", 650, 390, 230),
                new("rabbit-face", 130, 650, 200), new("carrot", 390, 660, 190), new("frog", 640, 650, 200),
            }),
        new("dinosaurs", Color.Hex(0xFFD89A), Color.Hex(0xFFF3D8), new Ground(Color.Hex(0xD7C469), Color.Hex(0x9F8A3C), 470, 16, 1.2f),
            new Dot[] { new(640, 110, 130, new Color(1f, 0.85f, 0.5f, 0.4f)) },
            new Item[]
            {
                new("cloud", 130, 130, 190), new("mountain", 390, 140, 220), new("sun", 640, 110, 170),
                new("palm-tree", 130, 380, 230), new("sauropod", 390, 390, 225), new("palm-tree", 650, 380, 220),
                new("turtle", 130, 660, 190), new("seedling", 390, 660, 170), new("snail", 640, 660, 170),
            }),
    };
}
