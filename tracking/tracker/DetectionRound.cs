using System.Collections.Generic;
using Tracking.Imaging;

namespace Tracking.Tracker
{
    /// <summary>
    /// One detection round: the followed faces to look at again (given), the faces found in the whole picture and the
    /// ids of the followed faces the second look saw (found). Reused from round to round.
    /// </summary>
    internal sealed class DetectionRound
    {
        public readonly List<(int Id, FaceRegion Region)> Followed = new List<(int, FaceRegion)>();
        public readonly List<FaceBox> Found = new List<FaceBox>();
        public readonly List<int> Seen = new List<int>();

        /// <summary>The whole round on <paramref name="picture"/>: the search, then the second looks.</summary>
        public void Run(IFaceFinder finder, GreyImage picture)
        {
            Found.Clear();
            Seen.Clear();
            finder.Find(picture, Found);
            foreach (var (id, region) in Followed)
                if (finder.Look(picture, region)) Seen.Add(id);
        }

        public void CopyRequest(DetectionRound from)
        {
            Followed.Clear();
            Followed.AddRange(from.Followed);
        }
    }
}
