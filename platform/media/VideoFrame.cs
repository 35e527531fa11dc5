namespace Platform.Media
{
    /// <summary>One decoded picture. <see cref="Sequence"/> counts on across loops, so it also says when the frame is due.</summary>
    internal readonly struct VideoFrame
    {
        public VideoFrame(long sequence, int pass, int indexInPass, byte[] pixels)
        {
            Sequence = sequence;
            Pass = pass;
            IndexInPass = indexInPass;
            Pixels = pixels;
        }

        public long Sequence { get; }

        /// <summary>0 for the first run through the file, 1 after the first loop, ...</summary>
        public int Pass { get; }

        public int IndexInPass { get; }
        public byte[] Pixels { get; }
    }
}
