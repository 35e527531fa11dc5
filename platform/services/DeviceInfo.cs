using System;
using System.IO;
using System.Reflection;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// Facts about the device the app runs on. <see cref="Current"/> is the instance the app reads;
    /// tests replace it or set its properties. Values that cost a file read are read once, on first use.
    /// </summary>
    public sealed class DeviceInfo
    {
        public const string DEFAULT_MODEL = "Desktop";
        public const string MODEL_FILE = "/sys/devices/virtual/dmi/id/product_name";

        static DeviceInfo _current;

        readonly string _dataFolder;
        string _uniqueIdentifier;
        string _appVersion;
        string _model;
        string _name;
        SystemLanguage? _language;
        string _languageCode;

        /// <param name="dataFolder">where the unique identifier is kept; the app's data folder when null</param>
        public DeviceInfo(string dataFolder = null)
        {
            _dataFolder = dataFolder;
        }

        public static DeviceInfo Current
        {
            get => _current ??= new DeviceInfo();
            set => _current = value;
        }

        /// <summary>
        /// The platform the app behaves as. The desktop build reports <see cref="DevicePlatform.Android"/>:
        /// the app was made for Android, and only on that branch does the back key (Escape here)
        /// reach the app's own handling. Tests set other values.
        /// </summary>
        public DevicePlatform RuntimePlatform { get; set; } = DevicePlatform.Android;

        public DeviceType DeviceType { get; set; } = DeviceType.Desktop;

        /// <summary>The OS locale's language (LANGUAGE, LC_ALL, LC_MESSAGES, LANG, then the .NET UI culture).</summary>
        public SystemLanguage SystemLanguage
        {
            get
            {
                if (_language == null) ReadLanguage();
                return _language.Value;
            }
            set => _language = value;
        }

        /// <summary>The lower-case ISO code of the OS locale's language ("en", "pt", "zh"); "en" when it has none.</summary>
        public string SystemLanguageCode
        {
            get
            {
                if (_languageCode == null) ReadLanguage();
                return _languageCode;
            }
            set => _languageCode = value;
        }

        /// <summary>The entry assembly's informational version without build metadata ("1.4.0", not "1.4.0+9f3c2d1").</summary>
        public string AppVersion
        {
            get => _appVersion ??= ReadAppVersion(Assembly.GetEntryAssembly());
            set => _appVersion = value;
        }

        public string DeviceModel
        {
            get => _model ??= ReadModel();
            set => _model = value;
        }

        /// <summary>The host name.</summary>
        public string DeviceName
        {
            get => _name ??= Environment.MachineName;
            set => _name = value;
        }

        /// <summary>Stable for the installation; see <see cref="DeviceId"/>.</summary>
        public string UniqueIdentifier
        {
            get => _uniqueIdentifier ??= DeviceId.LoadOrCreate(_dataFolder ?? DataFolder.Path);
            set => _uniqueIdentifier = value;
        }

        public int ScreenWidth => Screen.Width;
        public int ScreenHeight => Screen.Height;
        public float ScreenDpi => Screen.Dpi;
        public string ScreenResolution => Screen.Resolution;

        void ReadLanguage()
        {
            var locale = SystemLocale.LocaleName(HostOsInfo.Env);
            _language ??= SystemLocale.Parse(locale);
            _languageCode ??= SystemLocale.LanguageCode(locale) ?? "en";
        }

        internal static string ReadAppVersion(Assembly assembly)
        {
            if (assembly == null) return "0.0.0";
            var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                var plus = info.IndexOf('+');
                return plus >= 0 ? info.Substring(0, plus) : info;
            }
            return assembly.GetName().Version?.ToString() ?? "0.0.0";
        }

        static string ReadModel()
        {
            try
            {
                if (OperatingSystem.IsLinux() && File.Exists(MODEL_FILE))
                {
                    var model = File.ReadAllText(MODEL_FILE).Trim();
                    if (model.Length > 0) return model;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            return DEFAULT_MODEL;
        }
    }
}
