namespace Platform.Recording
{
    public enum EncoderStatus
    {
        /// <summary>Taking frames and samples.</summary>
        Recording,
        /// <summary>Asked to finish; the file is being completed.</summary>
        Finishing,
        /// <summary>The file is complete and the completion callback has run.</summary>
        Finished,
        /// <summary>No file: the encoder could not start or stopped with an error (see the encoder's error).</summary>
        Failed,
    }
}
