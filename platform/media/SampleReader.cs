/*
 * Converts unfiltered PNG samples to RGBA8 one pixel at a time. The constructor checks the tRNS
 * bytes against the colour type and turns them into either per-entry palette alpha or one
 * transparent colour key. Read then picks a branch by colour type, fetches raw samples through
 * Sample, which handles the bit depth, and scales them with To8; palette indices are looked up
 * unscaled. The fields are fixed after construction, so pixels may be read in any order.
 */
namespace Platform.Media
{
    /// <summary>Turns the pixels of one unfiltered PNG row, in any colour type and bit depth, into RGBA8.</summary>
    internal sealed class SampleReader
    {
        readonly int _depth;
        readonly int _colour;
        readonly int _channels;
        /// <summary>
        /// Held by reference, not copied: a later change to the caller's array would change the
        /// colours read.
        /// </summary>
        readonly byte[] _palette;
        readonly int _paletteCount;
        readonly byte[] _paletteAlpha;
        // The tRNS colour of grey or RGB images, in the file's own sample depth; -1 when there is none.
        readonly int _keyR = -1, _keyG = -1, _keyB = -1;

        public SampleReader(PngHeader header, byte[] palette, byte[] transparency)
        {
            _depth = header.BitDepth;
            _colour = header.ColourType;
            _channels = header.Channels;
            _palette = palette;
            // A missing palette counts as zero entries, so reading a palette pixel throws
            // PngException rather than failing on null.
            _paletteCount = palette == null ? 0 : palette.Length / 3;
            if (transparency == null) return;
            switch (_colour)
            {
                case PngEncoder.COLOUR_PALETTE:
                    // Fewer entries than the palette are accepted; Read treats the indices past
                    // the end as opaque.
                    if (transparency.Length > _paletteCount) throw new PngException("tRNS chunk has more entries than the palette");
                    _paletteAlpha = transparency;
                    break;
                case PngEncoder.COLOUR_GREY:
                    if (transparency.Length != 2) throw new PngException("tRNS chunk has a bad length for a grey image");
                    // Two bytes, high one first, at every depth: 1 and 44 give 300. All three keys
                    // are set, though the grey branch compares only the first.
                    _keyR = _keyG = _keyB = transparency[0] << 8 | transparency[1];
                    break;
                case PngEncoder.COLOUR_RGB:
                    if (transparency.Length != 6) throw new PngException("tRNS chunk has a bad length for an RGB image");
                    _keyR = transparency[0] << 8 | transparency[1];
                    _keyG = transparency[2] << 8 | transparency[3];
                    _keyB = transparency[4] << 8 | transparency[5];
                    break;
                    // Images with an alpha channel may not carry tRNS; a stray one is ignored.
            }
        }

        /// <summary>Writes pixel <paramref name="x"/> of the row at <paramref name="row"/> to <paramref name="output"/> at <paramref name="at"/>.</summary>
        public void Read(byte[] data, int row, int x, byte[] output, int at)
        {
            if (_colour == PngEncoder.COLOUR_PALETTE)
            {
                var index = Sample(data, row, x);
                // Low depths can encode more indices than the palette holds: at depth 4 with 10
                // colours, 10 to 15 end here.
                if (index >= _paletteCount) throw new PngException("palette index " + index + " is beyond the palette of " + _paletteCount);
                output[at] = _palette[index * 3];
                output[at + 1] = _palette[index * 3 + 1];
                output[at + 2] = _palette[index * 3 + 2];
                output[at + 3] = _paletteAlpha != null && index < _paletteAlpha.Length ? _paletteAlpha[index] : (byte)255;
                return;
            }

            // Counts samples, not bytes; Sample applies the depth. Pixel 2 of an RGB row starts at
            // sample 6, which is byte 12 at depth 16.
            var first = x * _channels;
            switch (_colour)
            {
                case PngEncoder.COLOUR_GREY:
                {
                    var g = Sample(data, row, first);
                    var v = To8(g);
                    output[at] = output[at + 1] = output[at + 2] = v;
                    // The key is compared with the raw sample because scaling merges values:
                    // 16-bit 4660 and 4661 both become 18, yet only one may be the key. Samples
                    // are never negative, so a key of -1 matches nothing.
                    output[at + 3] = g == _keyR ? (byte)0 : (byte)255;
                    return;
                }
                case PngEncoder.COLOUR_GREY_ALPHA:
                {
                    var v = To8(Sample(data, row, first));
                    output[at] = output[at + 1] = output[at + 2] = v;
                    output[at + 3] = To8(Sample(data, row, first + 1));
                    return;
                }
                case PngEncoder.COLOUR_RGB:
                {
                    int r = Sample(data, row, first), g = Sample(data, row, first + 1), b = Sample(data, row, first + 2);
                    output[at] = To8(r);
                    output[at + 1] = To8(g);
                    output[at + 2] = To8(b);
                    output[at + 3] = r == _keyR && g == _keyG && b == _keyB ? (byte)0 : (byte)255;
                    return;
                }
                default:
                    output[at] = To8(Sample(data, row, first));
                    output[at + 1] = To8(Sample(data, row, first + 1));
                    output[at + 2] = To8(Sample(data, row, first + 2));
                    output[at + 3] = To8(Sample(data, row, first + 3));
                    return;
            }
        }

        // The n-th sample of the row, at the file's bit depth.
        int Sample(byte[] data, int row, int n)
        {
            switch (_depth)
            {
                case 8:
                    return data[row + n];
                case 16:
                    return data[row + n * 2] << 8 | data[row + n * 2 + 1];
                default:
                    // Samples below 8 bits are packed from the high bits down. At depth 2, sample
                    // 5 starts at bit 10: byte 1, shift 8 - 2 - 2 = 4, mask 3.
                    var bit = n * _depth;
                    var shift = 8 - _depth - (bit & 7);
                    return (data[row + (bit >> 3)] >> shift) & ((1 << _depth) - 1);
            }
        }

        // Scales a sample to 0..255: low depths replicate their bits, 16 bits round.
        byte To8(int sample) => _depth switch
        {
            8 => (byte)sample,
            16 => (byte)((sample * 255 + 32767) / 65535),
            4 => (byte)(sample * 17),
            2 => (byte)(sample * 85),
            _ => (byte)(sample * 255),
        };
    }
}
