using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Tracking.Models
{
    /// <summary>
    /// The face mesh's canonical face, read from its geometry file (a protocol buffer): the 468 points of an average
    /// face in centimetres (x to the face's left, which is the picture's right, y up, z towards the camera) and the
    /// points, with weights, that a head pose is best solved from.
    /// </summary>
    public sealed class FaceGeometry
    {
        public const int POINTS = 468;

        FaceGeometry(Vector3[] points, int[] poseIds, float[] poseWeights)
        {
            Points = points;
            PoseIds = poseIds;
            PoseWeights = poseWeights;
        }

        public Vector3[] Points { get; }
        public int[] PoseIds { get; }
        public float[] PoseWeights { get; }

        public static FaceGeometry Load(string path)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new Inference.ModelLoadException(path, "The face geometry " + path + " cannot be read (" + e.Message + ").", e);
            }
            try
            {
                return Parse(bytes);
            }
            catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new Inference.ModelLoadException(path, "The face geometry " + path + " is damaged (" + e.Message + ").", e);
            }
        }

        // GeometryPipelineMetadata: 1 canonical mesh (1 vertex type, 2 primitive type, 3 packed floats x y z u v per vertex,
        // 4 indices), 2 repeated weighted landmarks (1 id, 2 weight), 3 input source.
        public static FaceGeometry Parse(byte[] bytes)
        {
            var vertices = new List<float>();
            var ids = new List<int>();
            var weights = new List<float>();
            var reader = new Reader(bytes, 0, bytes.Length);
            while (!reader.End)
            {
                var (field, wire) = reader.Tag();
                if (field == 1 && wire == 2)
                {
                    var mesh = reader.Sub();
                    while (!mesh.End)
                    {
                        var (f, w) = mesh.Tag();
                        if (f == 3 && w == 2)
                        {
                            var packed = mesh.Sub();
                            while (!packed.End) vertices.Add(packed.Float());
                        }
                        else if (f == 3 && w == 5) vertices.Add(mesh.Float());
                        else mesh.Skip(w);
                    }
                }
                else if (field == 2 && wire == 2)
                {
                    var landmark = reader.Sub();
                    int id = -1;
                    float weight = 0;
                    while (!landmark.End)
                    {
                        var (f, w) = landmark.Tag();
                        if (f == 1 && w == 0) id = (int)landmark.Varint();
                        else if (f == 2 && w == 5) weight = landmark.Float();
                        else landmark.Skip(w);
                    }
                    if (id < 0 || id >= POINTS) throw new InvalidDataException("A pose point's id is " + id + ".");
                    ids.Add(id);
                    weights.Add(weight);
                }
                else reader.Skip(wire);
            }
            if (vertices.Count != POINTS * 5) throw new InvalidDataException("The canonical face has " + vertices.Count + " vertex values, not " + POINTS * 5 + ".");
            if (ids.Count < 6) throw new InvalidDataException("The pose has " + ids.Count + " points.");
            var points = new Vector3[POINTS];
            for (var i = 0; i < POINTS; i++) points[i] = new Vector3(vertices[5 * i], vertices[5 * i + 1], vertices[5 * i + 2]);
            return new FaceGeometry(points, ids.ToArray(), weights.ToArray());
        }

        struct Reader
        {
            readonly byte[] _bytes;
            int _at;
            readonly int _end;

            public Reader(byte[] bytes, int at, int end)
            {
                if (end > bytes.Length || at > end) throw new InvalidDataException("A field runs past the end.");
                _bytes = bytes;
                _at = at;
                _end = end;
            }

            public bool End => _at >= _end;

            public (int Field, int Wire) Tag()
            {
                var tag = Varint();
                return ((int)(tag >> 3), (int)(tag & 7));
            }

            public ulong Varint()
            {
                ulong value = 0;
                for (var shift = 0; shift < 64; shift += 7)
                {
                    if (_at >= _end) throw new InvalidDataException("A number runs past the end.");
                    var b = _bytes[_at++];
                    value |= (ulong)(b & 0x7f) << shift;
                    if (b < 0x80) return value;
                }
                throw new InvalidDataException("A number is too long.");
            }

            public float Float()
            {
                if (_at + 4 > _end) throw new InvalidDataException("A number runs past the end.");
                var v = BitConverter.ToSingle(_bytes, _at);
                _at += 4;
                return v;
            }

            public Reader Sub()
            {
                var length = (int)Varint();
                if (length < 0 || _at + length > _end) throw new InvalidDataException("A field runs past the end.");
                var sub = new Reader(_bytes, _at, _at + length);
                _at += length;
                return sub;
            }

            public void Skip(int wire)
            {
                switch (wire)
                {
                    case 0: Varint(); break;
                    case 1: _at += 8; break;
                    case 2: Sub(); break;
                    case 5: _at += 4; break;
                    default: throw new InvalidDataException("Unknown field kind " + wire + ".");
                }
                if (_at > _end) throw new InvalidDataException("A field runs past the end.");
            }
        }
    }
}
