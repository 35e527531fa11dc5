using System;
using System.Collections.Generic;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace ZendarAr
{
    /// <summary>
    /// The per-mask data of the app, indexed by mask id (0 to 14): the 3D mask object, the two
    /// face materials, the button picture; and the fonts per language group.
    /// </summary>
    public sealed class GameConfig
    {
        /// <summary>Mask object template per mask id; instantiated under each tracked face.</summary>
        public SceneObject[] FaceTemplates = Array.Empty<SceneObject>();

        /// <summary>First face material per mask id for the other mobile platform; not read.</summary>
        public Material[] FaceMaterials = Array.Empty<Material>();

        /// <summary>Second face material per mask id for the other mobile platform; not read.</summary>
        public Material[] SecondFaceMaterials = Array.Empty<Material>();

        /// <summary>First face material per mask id (the blur material).</summary>
        public Material[] FaceMaterialsAndroid = Array.Empty<Material>();

        /// <summary>Second face material per mask id.</summary>
        public Material[] SecondFaceMaterialsAndroid = Array.Empty<Material>();

        /// <summary>Button picture per mask id.</summary>
        public Sprite[] MasksSprites = Array.Empty<Sprite>();

        /// <summary>Fonts per language group.</summary>
        public FontAsset[] Fonts = Array.Empty<FontAsset>();

        /// <summary>
        /// The masks of the user's mask folders that can be shown, in carousel order (after the owned
        /// built-in masks); their ids follow the built-in ones. Never stored in the app record.
        /// </summary>
        public List<int> UserMasks = new List<int>();

        /// <summary>Goes up with every change of <see cref="UserMasks"/> or of one of their objects, for the carousel and the faces to follow.</summary>
        public int UserMasksVersion;

        /// <summary>User masks that hide behind the big head occluder.</summary>
        public HashSet<int> BigOccluderUserMasks = new HashSet<int>();

        /// <summary>Sets (growing the arrays as needed) the objects of mask <paramref name="id"/>.</summary>
        public void Put(int id, SceneObject template, Material blur, Material paint, Sprite sprite)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(id);
            Grow(ref FaceTemplates, id);
            Grow(ref FaceMaterialsAndroid, id);
            Grow(ref SecondFaceMaterialsAndroid, id);
            Grow(ref FaceMaterials, id);
            Grow(ref SecondFaceMaterials, id);
            Grow(ref MasksSprites, id);
            FaceTemplates[id] = template;
            FaceMaterialsAndroid[id] = FaceMaterials[id] = blur;
            SecondFaceMaterialsAndroid[id] = SecondFaceMaterials[id] = paint;
            MasksSprites[id] = sprite;
        }

        static void Grow<T>(ref T[] array, int id)
        {
            if (array.Length <= id) Array.Resize(ref array, id + 1);
        }

        /// <summary>A filled asset; arrays left out stay empty.</summary>
        public static GameConfig Create(
            SceneObject[] faceTemplates = null,
            Material[] faceMaterialsAndroid = null,
            Material[] secondFaceMaterialsAndroid = null,
            Sprite[] masksSprites = null,
            FontAsset[] fonts = null,
            Material[] faceMaterials = null,
            Material[] secondFaceMaterials = null) => new GameConfig
            {
                FaceTemplates = faceTemplates ?? Array.Empty<SceneObject>(),
                FaceMaterials = faceMaterials ?? Array.Empty<Material>(),
                SecondFaceMaterials = secondFaceMaterials ?? Array.Empty<Material>(),
                FaceMaterialsAndroid = faceMaterialsAndroid ?? Array.Empty<Material>(),
                SecondFaceMaterialsAndroid = secondFaceMaterialsAndroid ?? Array.Empty<Material>(),
                MasksSprites = masksSprites ?? Array.Empty<Sprite>(),
                Fonts = fonts ?? Array.Empty<FontAsset>(),
            };
    }
}
