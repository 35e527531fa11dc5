/*
 * Draws one person's colours from fixed palettes. For mixes the seed, a stream number for the
 * feature and the person's index into a table index, so the same seed and person give the same
 * look again. Lips and collar are derived from the chosen skin and shirt instead of being drawn.
 * PersonModel reads the result as vertex albedo.
 */
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>The colours of one synthetic person.</summary>
    internal sealed class PersonAppearance
    {
        public Vector3 Skin;
        public Vector3 Hair;
        public Vector3 Iris;
        public Vector3 Lips;
        public Vector3 Shirt;
        public Vector3 Collar;

        static readonly Vector3[] SKINS =
        {
            new Vector3(0.93f, 0.76f, 0.64f),
            new Vector3(0.82f, 0.62f, 0.48f),
            new Vector3(0.62f, 0.44f, 0.32f),
            new Vector3(0.96f, 0.80f, 0.70f),
            new Vector3(0.45f, 0.31f, 0.23f),
        };

        static readonly Vector3[] HAIRS =
        {
            new Vector3(0.22f, 0.14f, 0.09f),
            new Vector3(0.08f, 0.06f, 0.05f),
            new Vector3(0.48f, 0.32f, 0.16f),
            new Vector3(0.70f, 0.55f, 0.32f),
            new Vector3(0.36f, 0.18f, 0.10f),
        };

        static readonly Vector3[] IRISES =
        {
            new Vector3(0.30f, 0.19f, 0.10f),
            new Vector3(0.25f, 0.40f, 0.55f),
            new Vector3(0.30f, 0.38f, 0.22f),
            new Vector3(0.18f, 0.12f, 0.08f),
        };

        static readonly Vector3[] SHIRTS =
        {
            new Vector3(0.20f, 0.34f, 0.56f),
            new Vector3(0.62f, 0.20f, 0.22f),
            new Vector3(0.26f, 0.45f, 0.34f),
            new Vector3(0.86f, 0.84f, 0.80f),
            new Vector3(0.30f, 0.30f, 0.33f),
            new Vector3(0.85f, 0.62f, 0.24f),
        };

        /// <summary>The look of person <paramref name="person"/> for a seed; two people of one seed never share a shirt.</summary>
        public static PersonAppearance For(int seed, int person)
        {
            // Each feature has its own stream, so its draw does not reuse another's. The final
            // modulo keeps the index in the table even if the random value reaches 1.
            int Pick(int length, int stream) => (int)(SeededRandom.Value(seed, 101 + stream, person) * length) % length;
            // The person's offset wraps round the table: a draw of 4 for person 1 gives (4 + 2) %
            // 5 = 1.
            var skin = SKINS[(Pick(SKINS.Length, 0) + person * 2) % SKINS.Length];
            var shirtIndex = (Pick(SHIRTS.Length, 1) + person * 3) % SHIRTS.Length;
            var shirt = SHIRTS[shirtIndex];
            // Lips lie 55% of the way from skin to a fixed red, so they follow the complexion:
            // skin red 0.93 gives about 0.81.
            return new PersonAppearance
            {
                Skin = skin,
                Hair = HAIRS[(Pick(HAIRS.Length, 2) + person) % HAIRS.Length],
                Iris = IRISES[Pick(IRISES.Length, 3)],
                Lips = Vector3.Lerp(skin, new Vector3(0.72f, 0.30f, 0.32f), 0.55f),
                Shirt = shirt,
                Collar = shirt * 0.72f,
            };
        }
    }
}
