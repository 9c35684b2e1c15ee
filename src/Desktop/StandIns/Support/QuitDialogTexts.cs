/*
 * Holds the quit dialog's wording per language in one static table. For looks a language number up
 * in it and falls back to English, while AllTexts flattens the same table, so a language added
 * there reaches both the dialog and the list of texts for the font. The instances are shared and
 * immutable.
 */
using Engine.Application;

namespace Desktop.StandIns.Support;

/// <summary>The words of the quit-confirmation dialog in the languages we have them for; English otherwise.</summary>
public sealed record QuitDialogTexts(string Title, string Message, string Continue, string Exit)
{
    /// <summary>
    /// Must stay above the table: static initialisers run in textual order, and the table's English
    /// entry copies this reference, which would still be null if the table came first.
    /// </summary>
    public static readonly QuitDialogTexts English = new("Quit the game?", "Do you really want to stop playing?", "Continue", "Exit");

    /// <summary>
    /// Keyed by the enum, although For receives a plain number. The cast there accepts any integer
    /// without throwing, so a number with no entry simply misses and gets the English texts.
    /// </summary>
    private static readonly Dictionary<SystemLanguage, QuitDialogTexts> ByLanguage = new()
    {
        [SystemLanguage.English] = English,
        [SystemLanguage.German] = new("Spiel beenden?", "Willst du wirklich aufhören zu spielen?", "Weiter", "Beenden"),
        [SystemLanguage.French] = new("Quitter le jeu ?", "Veux-tu vraiment arrêter de jouer ?", "Continuer", "Quitter"),
        [SystemLanguage.Spanish] = new("¿Salir del juego?", "¿De verdad quieres dejar de jugar?", "Continuar", "Salir"),
        [SystemLanguage.Italian] = new("Uscire dal gioco?", "Vuoi davvero smettere di giocare?", "Continua", "Esci"),
        [SystemLanguage.Portuguese] = new("Sair do jogo?", "Queres mesmo parar de jogar?", "Continuar", "Sair"),
        [SystemLanguage.Dutch] = new("Spel afsluiten?", "Wil je echt stoppen met spelen?", "Doorgaan", "Afsluiten"),
        [SystemLanguage.Polish] = new("Wyjść z gry?", "Czy na pewno chcesz przestać grać?", "Dalej", "Wyjdź"),
        [SystemLanguage.Swedish] = new("Avsluta spelet?", "Vill du verkligen sluta spela?", "Fortsätt", "Avsluta"),
        [SystemLanguage.Russian] = new("Выйти из игры?", "Ты правда хочешь перестать играть?", "Продолжить", "Выйти"),
        [SystemLanguage.Ukrainian] = new("Вийти з гри?", "Ти справді хочеш припинити гру?", "Продовжити", "Вийти"),
        [SystemLanguage.Turkish] = new("Oyundan çıkılsın mı?", "Oynamayı gerçekten bırakmak istiyor musun?", "Devam et", "Çık"),
        [SystemLanguage.Greek] = new("Έξοδος από το παιχνίδι;", "Θέλεις σίγουρα να σταματήσεις να παίζεις;", "Συνέχεια", "Έξοδος"),
    };

    /// <summary>Every text of every language, so the font is loaded with each letter they use.</summary>
    public static IEnumerable<string> AllTexts =>
        ByLanguage.Values.SelectMany(static t => (string[])[t.Title, t.Message, t.Continue, t.Exit]);

    /// <summary>The texts for a language number; an unknown or untranslated one gets English.</summary>
    public static QuitDialogTexts For(int systemLanguage) =>
        ByLanguage.GetValueOrDefault((SystemLanguage)systemLanguage, English);
}
