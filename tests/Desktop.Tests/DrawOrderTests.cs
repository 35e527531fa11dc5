using System.Collections.Generic;
using System.Linq;
using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class DrawOrderTests
    {
        static DrawKey Key(int queue = 2000, bool transparent = false, int sorting = 0, float distance = 0, int renderer = 0, int material = 0) =>
            new DrawKey { RenderQueue = queue, Transparent = transparent, SortingOrder = sorting, Distance = distance, RendererIndex = renderer, MaterialIndex = material };

        static string[] Sorted(params (string Name, DrawKey Key)[] passes)
        {
            var list = passes.ToList();
            list.Sort((a, b) => DrawOrder.Instance.Compare(a.Key, b.Key));
            return list.Select(p => p.Name).ToArray();
        }

        public static IEnumerable<object[]> Cases()
        {
            // queue decides first, even over transparency
            yield return new object[] { "occluder,glass,mask", new[] { ("mask", Key(3000, renderer: 0)), ("glass", Key(2000, transparent: true, renderer: 1)), ("occluder", Key(1990, renderer: 2)) } };
            // within a queue, opaque first whatever the scene order
            yield return new object[] { "solid,glass", new[] { ("glass", Key(transparent: true, renderer: 0)), ("solid", Key(renderer: 1)) } };
            // transparent passes back to front
            yield return new object[] { "far,mid,near", new[] { ("near", Key(transparent: true, distance: 1, renderer: 0)), ("far", Key(transparent: true, distance: 9, renderer: 1)), ("mid", Key(transparent: true, distance: 4, renderer: 2)) } };
            // opaque passes ignore distance and keep scene order
            yield return new object[] { "a,b,c", new[] { ("c", Key(distance: 1, renderer: 2)), ("a", Key(distance: 9, renderer: 0)), ("b", Key(distance: 4, renderer: 1)) } };
            // sorting order goes before distance and scene order
            yield return new object[] { "first,second", new[] { ("second", Key(transparent: true, sorting: 1, distance: 9, renderer: 0)), ("first", Key(transparent: true, sorting: -1, distance: 1, renderer: 1)) } };
            // one renderer's materials keep their list order
            yield return new object[] { "blur,mask", new[] { ("mask", Key(transparent: true, distance: 3, material: 1)), ("blur", Key(transparent: true, distance: 3, material: 0)) } };
        }

        [Theory]
        [MemberData(nameof(Cases))]
        public void Passes_are_drawn_in_order(string expected, (string, DrawKey)[] passes)
        {
            Assert.Equal(expected, string.Join(",", Sorted(passes)));
        }
    }
}
