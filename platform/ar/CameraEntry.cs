namespace Platform.AR
{
    /// <summary>
    /// A webcam the camera list offers, as its device node says of itself (VIDIOC_QUERYCAP): its card
    /// name, its bus and the node it is at now. Its setting names it by card and bus, so that the
    /// choice stays with the camera when it is re-plugged or the nodes are numbered otherwise.
    /// </summary>
    public sealed record CameraEntry(string Card, string BusInfo, string DevicePath)
    {
        /// <summary>How the list shows it: the card name, or the node for a device that gives none.</summary>
        public string Name => string.IsNullOrEmpty(Card) ? DevicePath : Card;

        /// <summary>The camera setting that chooses it: "webcam:NAME (BUS)", or the node for a device without a card name.</summary>
        public string Setting => string.IsNullOrEmpty(Card) ? DevicePath : CameraChoice.ForWebcam(Card, BusInfo).ToString();
    }
}
