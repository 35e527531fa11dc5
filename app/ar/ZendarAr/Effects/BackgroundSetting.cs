using System;
using System.Threading.Tasks;
using App.Boot;
using Lib.Hosting;
using Platform.Render;
using Platform.Scene;
using UI;
using Utils;

namespace ZendarAr.Effects
{
    /// <summary>
    /// Applies the "background", "backgroundBlur", "backgroundPicture", "backgroundColour" and "smoothing" settings to
    /// the AR camera's picture every frame. A picture file is read on a thread of its own (the frames go on meanwhile);
    /// one that cannot be read or is too large, or a person segmentation the window cannot load, is said once in the
    /// log and in a notice, and the background is then left as it is while the app runs on.
    /// </summary>
    public sealed class BackgroundSetting : Component
    {
        public Camera camera;

        /// <summary>The settings read; the run's (<see cref="AppServices.Settings"/>) unless set.</summary>
        public AppSettings Settings;

        AppSettings _runSettings;

        /// <summary>The skin smoothing material the faces share; its strength follows "smoothing".</summary>
        public Material Smoothing;

        /// <summary>Reads a background picture file; the window's reads more kinds than PNG.</summary>
        public PictureReader ReadPicture = PictureFiles.ReadPng;

        readonly PictureEffects _effects = new PictureEffects();
        string _pictureSetting;
        Texture2D _picture;
        Task<(Texture2D Picture, string Problem)> _reading;
        string _readingSetting;
        bool _segmentationTold;
        // The settings' words as last read, and what they meant: read again only when they change (a frame allocates nothing).
        string _modeText, _colourText;
        BackgroundMode _mode;
        Color _colour;
        static readonly Color DEFAULT_COLOUR = BackgroundChoice.ParseColour(new AppSettings().BackgroundColour) ?? Color.Black;

        public PictureEffects Effects => _effects;

        /// <summary>True while a picture file is being read.</summary>
        public bool Reading => _reading != null;

        protected override void LateUpdate()
        {
            var settings = Settings ?? (_runSettings ??= AppServices.Of(this)?.Settings);
            if (settings == null || camera == null) return;
            camera.Effects = _effects;
            if (!ReferenceEquals(_modeText, settings.Background))
            {
                _modeText = settings.Background;
                _mode = BackgroundChoice.Parse(_modeText);
            }
            if (!ReferenceEquals(_colourText, settings.BackgroundColour))
            {
                _colourText = settings.BackgroundColour;
                _colour = BackgroundChoice.ParseColour(_colourText) ?? DEFAULT_COLOUR;
            }
            var mode = _mode;
            if (mode == BackgroundMode.Picture && !PictureReady(settings.BackgroundPicture)) mode = BackgroundMode.None;
            if (_effects.Problem != null)
            {
                if (!_segmentationTold)
                {
                    _segmentationTold = true;
                    Host.Log.Warning(_effects.Problem);
                    Notice.ShowForNext(UiKeys.BACKGROUND_UNAVAILABLE);
                }
                mode = BackgroundMode.None;
            }
            _effects.Background = mode;
            _effects.BlurStrength = (float)Math.Clamp(double.IsFinite(settings.BackgroundBlur) ? settings.BackgroundBlur : 0.5, 0, 1);
            _effects.Colour = _colour;
            _effects.Picture = _picture;
            if (Smoothing != null) Smoothing.Strength = (float)Math.Clamp(double.IsFinite(settings.Smoothing) ? settings.Smoothing : 0, 0, 1);
        }

        // The picture the setting names, once it is read; false while it is not (being read, or unusable).
        bool PictureReady(string setting)
        {
            setting ??= "";
            if (_reading != null && _reading.IsCompleted)
            {
                var (picture, problem) = _reading.Result;
                var read = _readingSetting;
                _reading = null;
                if (read == setting)
                {
                    _picture = picture;
                    _pictureSetting = setting;
                    if (picture == null) Tell(setting, problem);
                }
            }
            if (setting == _pictureSetting) return _picture != null;
            if (ShippedBackgrounds.IsShipped(setting))
            {
                _picture = ShippedBackgrounds.Get(setting);
                _pictureSetting = setting;
                return true;
            }
            if (_reading == null)
            {
                var reader = ReadPicture;
                var path = Platform.AR.CameraChoice.ExpandHome(setting.Trim());
                _readingSetting = setting;
                _reading = Task.Run(() =>
                {
                    try
                    {
                        var picture = reader(path, out var problem);
                        return (picture, picture == null ? problem ?? "it could not be read" : null);
                    }
                    catch (Exception e)
                    {
                        return ((Texture2D)null, e.Message);
                    }
                });
            }
            return false;
        }

        static void Tell(string setting, string problem)
        {
            Host.Log.Warning("The background picture " + LogText.Escape(setting) + " cannot be used: " + problem + "; the background is left as it is.");
            // About the camera picture, not one screen: it may come during the loading screen and goes on to the camera screen.
            Notice.ShowForNext(UiKeys.BACKGROUND_PICTURE_UNUSABLE, System.IO.Path.GetFileName(setting));
        }
    }
}
