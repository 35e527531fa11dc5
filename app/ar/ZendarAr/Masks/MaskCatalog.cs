/*
 * Lists every mask with its paint routine, decoration factory and button colours, and tells which
 * masks need the big occluder. The entries hold delegates, so nothing is painted or built until
 * MaskAssets calls them, which it does from parallel workers.
 */
using System.Collections.Generic;

namespace ZendarAr.Masks
{
    /// <summary>The fifteen masks, by mask id.</summary>
    public static class MaskCatalog
    {
        /// <summary>
        /// Written by hand, not taken from ALL, so the two must change together.
        /// </summary>
        public const int COUNT = 15;

        /// <summary>Mask ids whose decoration reaches far round the back of the head.</summary>
        public static readonly IReadOnlyList<int> BIG_OCCLUDER_IDS = new[] { 2, 3, 6, 7, 8, 10, 13 };

        /// <summary>
        /// Each id must equal its position in the list. MaskAssets stores templates and materials
        /// by Id but sprites by position, so a swapped pair would show the wrong button, and a
        /// repeated id would leave a slot empty.
        /// </summary>
        public static readonly IReadOnlyList<MaskDesign> ALL = new[]
        {
            new MaskDesign(0, "Leopard cat", AnimalPaints.LeopardCat, AnimalEars.Cat, "#ffe3b0", "#e59a3a"),
            new MaskDesign(1, "Tiger", AnimalPaints.Tiger, AnimalEars.Tiger, "#ffd49a", "#e06a10"),
            new MaskDesign(2, "Bunny", AnimalPaints.Bunny, AnimalEars.Bunny, "#ffe0ec", "#f07aa8"),
            new MaskDesign(3, "Gentleman", CostumePaints.Gentleman, () => Group("gentleman", Hats.TopHat(), FaceProps.Moustache(), FaceProps.Monocle()), "#e3e6f0", "#5a6078"),
            new MaskDesign(4, "Party stars", CostumePaints.PartyStars, () => Group("party", FaceProps.StarGlasses(), Hats.PartyHat()), "#fff0b8", "#ff5fae"),
            new MaskDesign(5, "Butterfly", FantasyPaints.Butterfly, CameraFacing.Antennae, "#dff0ff", "#7a5cff"),
            new MaskDesign(6, "Flower crown", FantasyPaints.FlowerCrown, Flowers.FlowerWreath, "#e6f7df", "#5fb85a"),
            new MaskDesign(7, "Devil", FantasyPaints.Devil, Horns.DevilHorns, "#ffd0d0", "#b0102a"),
            new MaskDesign(8, "King", CostumePaints.King, () => Group("king", Hats.Crown(), FaceProps.Beard("#8a4b25", "#b06a3a"), FaceProps.BeardMoustache("#7a4020")), "#fff2c4", "#c9962a"),
            new MaskDesign(9, "Sugar skull", CostumePaints.SugarSkull, Flowers.TempleRoses, "#d8f4f2", "#19b6b0"),
            new MaskDesign(10, "Clown", CostumePaints.Clown, () => Group("clown", Hair.ClownWig(), FaceProps.ClownNose()), "#e0ecff", "#2f6bff"),
            new MaskDesign(11, "Hero", CostumePaints.Hero, () => Ribbons.MaskTies("#2a47c4"), "#ffe9a8", "#1d2f86"),
            new MaskDesign(12, "Fox", AnimalPaints.Fox, AnimalEars.Fox, "#ffe2c8", "#d45a10"),
            new MaskDesign(13, "Unicorn", FantasyPaints.Unicorn, () => Group("unicorn", Horns.UnicornHorn(), AnimalEars.Unicorn(), Hair.Mane()), "#f3e6ff", "#b07bff"),
            new MaskDesign(14, "Angel", FantasyPaints.Angel, CameraFacing.Halo, "#fff8e0", "#f2c14e"),
        };

        public static bool UsesBigOccluder(int maskId)
        {
            // Any id not listed, even one outside the catalogue, gives false: 7 is true, 9 is
            // false.
            foreach (var id in BIG_OCCLUDER_IDS)
                if (id == maskId) return true;
            return false;
        }

        static DecorPart Group(string name, params DecorPart[] parts)
        {
            // The group is only a parent with no mesh of its own; the parts keep their own
            // placement beneath it and the order in which they were passed.
            var group = new DecorPart(name);
            foreach (var p in parts) group.Add(p);
            return group;
        }
    }
}
