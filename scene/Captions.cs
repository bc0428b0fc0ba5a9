/*
 * Holds the game's wording as shared pairs, English first and Russian second, each built once when
 * the class is first used. Both arguments are plain strings, so the compiler can't notice a
 * swapped pair or a translation that has fallen behind. The texts state game rules and promises
 * about saving, so a change to that behaviour needs both languages of the matching captions edited
 * too. A place that shows a caption needs room for the longer language.
 */
namespace Flimble.Content;

/// <summary>Every caption of the screens, in English and Russian. "\\n" breaks a line.</summary>
internal static class Captions
{
    public static readonly Caption None = new("", "");
    public static readonly Caption Title = new("FLIMBLE", "FLIMBLE");
    /// <summary>
    /// The literal escapes the backslash, so the stored text has a backslash and the letter n at
    /// the break, not a newline character; write breaks in new captions the same way.
    /// </summary>
    public static readonly Caption DragHint = new("Drag left and right\\nto drop the ball through the gaps", "Ведите влево и вправо,\\nчтобы мяч падал в просветы");
    public static readonly Caption Best = new("BEST", "РЕКОРД");
    public static readonly Caption Level = new("LEVEL", "УРОВЕНЬ");
    public static readonly Caption Complete = new("COMPLETE!", "ПРОЙДЕН!");
    /// <summary>
    /// The Russian letter Ё lies outside the contiguous Unicode range from А to я, so a font subset
    /// cut to that range would lack it.
    /// </summary>
    public static readonly Caption TotalScore = new("TOTAL SCORE", "ОБЩИЙ СЧЁТ");
    public static readonly Caption NextLevel = new("NEXT LEVEL", "ДАЛЬШЕ");
    public static readonly Caption GameOver = new("GAME OVER", "ИГРА ОКОНЧЕНА");
    /// <summary>
    /// The three rows are spelled out in words here and in HowToPlay, in both languages, so a new
    /// smash threshold means editing four strings.
    /// </summary>
    public static readonly Caption GameOverHint = new("Dark blocks end the run.\\nFall through three rows to smash anything.", "Тёмные блоки заканчивают игру.\\nПролетите три ряда — и мяч пробьёт что угодно.");
    public static readonly Caption Restart = new("PLAY AGAIN", "ЕЩЁ РАЗ");
    /// <summary>
    /// Takes two lines in both languages, unlike the one-line NEXT LEVEL and PLAY AGAIN, so it
    /// needs more height.
    /// </summary>
    public static readonly Caption Continue = new("WATCH A SHORT BREAK\\nTO CONTINUE", "ПОСМОТРИТЕ ЗАСТАВКУ,\\nЧТОБЫ ПРОДОЛЖИТЬ");
    public static readonly Caption ExitQuestion = new("Leave the game?", "Выйти из игры?");
    /// <summary>
    /// Promises that leaving costs only the current level's points, which holds only while progress
    /// is saved per completed level.
    /// </summary>
    public static readonly Caption ExitHint = new("Completed levels are saved;\\nthe points of this level are not.", "Пройденные уровни сохранены,\\nочки этого уровня — нет.");
    public static readonly Caption Quit = new("QUIT", "ВЫЙТИ");
    public static readonly Caption Back = new("BACK", "НАЗАД");
    public static readonly Caption Settings = new("SETTINGS", "НАСТРОЙКИ");
    public static readonly Caption Sound = new("Sound", "Звук");
    public static readonly Caption Shadows = new("Shadows", "Тени");
    /// <summary>
    /// The line counts differ: five in English, six in Russian, so size the space for six.
    /// </summary>
    public static readonly Caption HowToPlay = new(
        "Drag anywhere to slide every row at once.\\nEach row you drop through in one fall\\nscores one more than the last.\\nAfter three rows the ball smashes\\nwhatever it meets. Avoid the dark blocks!",
        "Ведите пальцем, чтобы сдвигать все ряды.\\nКаждый следующий ряд за одно падение\\nприносит на очко больше.\\nПосле трёх рядов мяч пробивает\\nвсё на своём пути.\\nИзбегайте тёмных блоков!");
    public static readonly Caption Close = new("CLOSE", "ЗАКРЫТЬ");
    public static readonly Caption Share = new("SHARE YOUR SCORE", "ПОДЕЛИТЕСЬ СЧЁТОМ");
    public static readonly Caption ShareHint = new("Tell your friends how far you got.", "Расскажите друзьям о своих успехах.");
    public static readonly Caption RateQuestion = new("Enjoying Flimble?\\nPlease rate it in the store!", "Нравится Flimble?\\nОцените игру в магазине!");
    public static readonly Caption RateNow = new("RATE NOW", "ОЦЕНИТЬ");
    public static readonly Caption RateLater = new("LATER", "ПОЗЖЕ");
    public static readonly Caption RateNever = new("NO, THANKS", "НЕТ, СПАСИБО");
    /// <summary>
    /// The four save captions tell different outcomes apart: here play starts over, while the next
    /// two say that this session isn't saved at all.
    /// </summary>
    public static readonly Caption SaveKeptAside = new("The save was damaged and kept aside: a new game begins", "Сохранение повреждено и отложено: игра начинается заново");
    public static readonly Caption SaveCannotRead = new("Saved progress could not be read: this game is not saved", "Сохранение не читается: эта игра не сохраняется");
    public static readonly Caption SaveInUse = new("Flimble is already running: this copy does not save", "Flimble уже запущена: эта копия не сохраняет игру");
    /// <summary>
    /// Worded as a passing state ("right now"), unlike SaveCannotRead, which speaks for the whole
    /// game.
    /// </summary>
    public static readonly Caption SaveCannotWrite = new("The game cannot be saved right now", "Сейчас игру не удаётся сохранить");
    public static readonly Caption Paused = new("PAUSED", "ПАУЗА");

    // Sharing: the social panel's buttons and the desktop's "Share Via" chooser.
    public static readonly Caption ShareOnFacebook = new("FACEBOOK", "FACEBOOK");
    public static readonly Caption ShareOnTwitter = new("TWITTER", "TWITTER");
    /// <summary>
    /// Two letters in English but nine in Russian, so a width fitted to the English text is too
    /// narrow.
    /// </summary>
    public static readonly Caption ShareOnVk = new("VK", "ВКОНТАКТЕ");
    /// <summary>
    /// Ends in the single ellipsis character, not three full stops, so the font needs that glyph.
    /// </summary>
    public static readonly Caption ShareOther = new("MORE…", "ЕЩЁ…");
    public static readonly Caption ShareVia = new("Share Via", "Поделиться через");
    public static readonly Caption CopyMessage = new("COPY", "КОПИРОВАТЬ");
    public static readonly Caption SendByMail = new("E-MAIL", "ПО ПОЧТЕ");
    public static readonly Caption Copied = new("Copied to the clipboard", "Скопировано в буфер обмена");
    public static readonly Caption NotCopied = new("The clipboard cannot be reached", "Буфер обмена недоступен");
    public static readonly Caption NoMailProgram = new("No mail program could be opened", "Не удалось открыть почтовую программу");
    public static readonly Caption NoBrowser = new("No browser could be opened", "Не удалось открыть браузер");

    // The captions under the menu's switches.
    public static readonly Caption SettingsShort = new("Settings", "Настройки");
    public static readonly Caption ShareShort = new("Share", "Поделиться");

    // The rewarded break.
    public static readonly Caption BreakTagline = new("A short break, then your run goes on", "Короткая пауза — и игра продолжится");
    /// <summary>
    /// Breaks off before the number in both languages, so the remaining time has to follow it.
    /// </summary>
    public static readonly Caption BreakCountdown = new("YOUR RUN GOES ON IN", "ПРОДОЛЖЕНИЕ ЧЕРЕЗ");
    public static readonly Caption BreakCloseHint = new("Close it now and the run stays lost", "Закроете сейчас — продолжения не будет");
}
