using System;
using System.Collections.Generic;
using System.Globalization;
using Platform.Localization;
using Platform.Services;

namespace Platform.Permissions
{
    /// <summary>
    /// The words of the permission dialog and the settings page in one language. Like a phone's own
    /// dialogs they follow the system language (<see cref="ForSystem"/>), in the ten languages the
    /// app is translated into, and English for any other.
    /// </summary>
    public sealed class PermissionTexts
    {
        public string Language { get; private set; }
        public string Allow { get; private set; }
        public string Deny { get; private set; }
        public string DenyForGood { get; private set; }
        public string SettingsTitle { get; private set; }
        public string Allowed { get; private set; }
        public string NotAllowed { get; private set; }
        public string Close { get; private set; }

        string _position, _camera, _microphone, _storage, _askCamera, _askMicrophone, _askStorage, _askOther;

        /// <summary>The question's place in its request, e.g. "2 of 3".</summary>
        public string Position(int number, int count) => Format(_position, number, count);

        /// <summary>A short name for the settings page: "Camera", "Microphone", "Storage".</summary>
        public string Label(string permission) => permission switch
        {
            PermissionNames.CAMERA => _camera,
            PermissionNames.MICROPHONE => _microphone,
            PermissionNames.GALLERY => _storage,
            _ => ShortName(permission),
        };

        /// <summary>The dialog's question, e.g. "Allow Mofeo to record sound?".</summary>
        public string Question(string permission, string appName) => permission switch
        {
            PermissionNames.CAMERA => Format(_askCamera, appName),
            PermissionNames.MICROPHONE => Format(_askMicrophone, appName),
            PermissionNames.GALLERY => Format(_askStorage, appName),
            _ => Format(_askOther, appName, ShortName(permission)),
        };

        /// <summary>The texts of a language code ("DE"); English for a code without them.</summary>
        public static PermissionTexts For(string language) =>
            language != null && _byLanguage.TryGetValue(language.Trim().ToUpperInvariant(), out var texts) ? texts : English;

        /// <summary>The texts of the device's system language.</summary>
        public static PermissionTexts ForSystem() => For(LanguageCodes.Of(DeviceInfo.Current.SystemLanguage));

        public static PermissionTexts English => _byLanguage[LanguageCodes.ENGLISH];

        // "android.permission.READ_CONTACTS" -> "READ_CONTACTS"
        static string ShortName(string permission)
        {
            var dot = permission.LastIndexOf('.');
            return dot >= 0 && dot < permission.Length - 1 ? permission.Substring(dot + 1) : permission;
        }

        static string Format(string pattern, params object[] values) => string.Format(CultureInfo.InvariantCulture, pattern, values);

        static readonly Dictionary<string, PermissionTexts> _byLanguage = Table();

        static Dictionary<string, PermissionTexts> Table()
        {
            var table = new Dictionary<string, PermissionTexts>(StringComparer.Ordinal);
            void Add(string language, string allow, string deny, string denyForGood, string settingsTitle, string allowed, string notAllowed,
                string close, string position, string camera, string microphone, string storage,
                string askCamera, string askMicrophone, string askStorage, string askOther) =>
                table.Add(language, new PermissionTexts
                {
                    Language = language, Allow = allow, Deny = deny, DenyForGood = denyForGood, SettingsTitle = settingsTitle,
                    Allowed = allowed, NotAllowed = notAllowed, Close = close, _position = position,
                    _camera = camera, _microphone = microphone, _storage = storage,
                    _askCamera = askCamera, _askMicrophone = askMicrophone, _askStorage = askStorage, _askOther = askOther,
                });

            Add("EN", "Allow", "Deny", "Deny & don't ask again", "App permissions", "Allowed", "Not allowed", "Close", "{0} of {1}",
                "Camera", "Microphone", "Storage",
                "Allow {0} to use the camera to take photos and videos?",
                "Allow {0} to record sound?",
                "Allow {0} to save photos and videos on this device?",
                "Allow {0} the permission {1}?");
            Add("DE", "Zulassen", "Ablehnen", "Ablehnen und nicht mehr fragen", "App-Berechtigungen", "Zugelassen", "Nicht zugelassen",
                "Schließen", "{0} von {1}",
                "Kamera", "Mikrofon", "Speicher",
                "{0} erlauben, mit der Kamera Fotos und Videos aufzunehmen?",
                "{0} erlauben, Ton aufzunehmen?",
                "{0} erlauben, Fotos und Videos auf diesem Gerät zu speichern?",
                "{0} die Berechtigung {1} erteilen?");
            Add("FR", "Autoriser", "Refuser", "Refuser et ne plus demander", "Autorisations de l'application", "Autorisé", "Non autorisé",
                "Fermer", "{0} sur {1}",
                "Appareil photo", "Micro", "Stockage",
                "Autoriser {0} à utiliser l'appareil photo pour prendre des photos et des vidéos ?",
                "Autoriser {0} à enregistrer du son ?",
                "Autoriser {0} à enregistrer des photos et des vidéos sur cet appareil ?",
                "Accorder à {0} l'autorisation {1} ?");
            Add("ES", "Permitir", "Denegar", "Denegar y no volver a preguntar", "Permisos de la aplicación", "Permitido", "No permitido",
                "Cerrar", "{0} de {1}",
                "Cámara", "Micrófono", "Almacenamiento",
                "¿Permitir que {0} use la cámara para hacer fotos y vídeos?",
                "¿Permitir que {0} grabe sonido?",
                "¿Permitir que {0} guarde fotos y vídeos en este dispositivo?",
                "¿Conceder a {0} el permiso {1}?");
            Add("IT", "Consenti", "Nega", "Nega e non chiedere più", "Autorizzazioni app", "Consentito", "Non consentito",
                "Chiudi", "{0} di {1}",
                "Fotocamera", "Microfono", "Spazio di archiviazione",
                "Consentire a {0} di usare la fotocamera per scattare foto e registrare video?",
                "Consentire a {0} di registrare l'audio?",
                "Consentire a {0} di salvare foto e video su questo dispositivo?",
                "Concedere a {0} l'autorizzazione {1}?");
            Add("PT", "Permitir", "Negar", "Negar e não perguntar novamente", "Permissões do app", "Permitido", "Não permitido",
                "Fechar", "{0} de {1}",
                "Câmera", "Microfone", "Armazenamento",
                "Permitir que o {0} use a câmera para tirar fotos e gravar vídeos?",
                "Permitir que o {0} grave áudio?",
                "Permitir que o {0} salve fotos e vídeos neste dispositivo?",
                "Conceder ao {0} a permissão {1}?");
            Add("RU", "Разрешить", "Запретить", "Запретить и больше не спрашивать", "Разрешения приложения", "Разрешено", "Не разрешено",
                "Закрыть", "{0} из {1}",
                "Камера", "Микрофон", "Хранилище",
                "Разрешить приложению {0} снимать фото и видео камерой?",
                "Разрешить приложению {0} записывать звук?",
                "Разрешить приложению {0} сохранять фото и видео на этом устройстве?",
                "Предоставить приложению {0} разрешение {1}?");
            Add("JA", "許可", "許可しない", "許可しない（今後は確認しない）", "アプリの権限", "許可済み", "許可されていません",
                "閉じる", "{0}/{1}",
                "カメラ", "マイク", "ストレージ",
                "{0} にカメラでの写真と動画の撮影を許可しますか？",
                "{0} に音声の録音を許可しますか？",
                "{0} にこのデバイスへの写真と動画の保存を許可しますか？",
                "{0} に権限 {1} を許可しますか？");
            Add("KO", "허용", "거부", "거부 및 다시 묻지 않음", "앱 권한", "허용됨", "허용되지 않음",
                "닫기", "{0}/{1}",
                "카메라", "마이크", "저장공간",
                "{0}에서 카메라로 사진과 동영상을 촬영하도록 허용하시겠습니까?",
                "{0}에서 소리를 녹음하도록 허용하시겠습니까?",
                "{0}에서 이 기기에 사진과 동영상을 저장하도록 허용하시겠습니까?",
                "{0}에 {1} 권한을 허용하시겠습니까?");
            Add("ZH", "允许", "拒绝", "拒绝且不再询问", "应用权限", "已允许", "未允许",
                "关闭", "{0}/{1}",
                "相机", "麦克风", "存储",
                "允许 {0} 使用相机拍摄照片和视频吗？",
                "允许 {0} 录制声音吗？",
                "允许 {0} 在此设备上保存照片和视频吗？",
                "允许 {0} 获取 {1} 权限吗？");
            return table;
        }
    }
}
