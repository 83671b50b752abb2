/*
 * Supplies theories with rows of a language code and a sentence, so that one test runs over Latin
 * letters with stacked accents, Chinese characters, Devanagari conjuncts and Thai vowel and tone
 * marks.
 */
namespace Platform.Tests.Text;

/// <summary>One line in each language of the shell.</summary>
internal static class EightLanguages
{
    public static readonly TheoryData<string, string> Lines = new()
    {
        { "id", "Bahasa Indonesia: Selamat datang, silakan pilih bahasa." },
        { "en", "English: Welcome, please choose a language." },
        { "tw", "繁體中文：歡迎光臨，請選擇語言。" },
        { "cn", "简体中文：欢迎光临，请选择语言。" },
        { "pt", "Português: Olá, bem-vindo! Escolha o idioma, por favor." },
        { "hi", "हिन्दी: स्वागत है, कृपया भाषा चुनें। क्षत्रिय" },
        { "vi", "Tiếng Việt: Xin chào, vui lòng chọn ngôn ngữ." },
        { "th", "ภาษาไทย: ยินดีต้อนรับ กรุณาเลือกภาษา ที่นี่" },
    };
}
