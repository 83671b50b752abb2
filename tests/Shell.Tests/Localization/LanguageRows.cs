/// <summary>A few translated rows for the tests, in column order id, en, tw, cn, pt, hi, vi, th.</summary>
internal static class LanguageRows
{
    public static readonly string[] Start = ["Mulai", "Start", "開始", "开始", "Iniciar", "शुरू करें", "Bắt đầu", "เริ่ม"];
    public static readonly string[] Exit = ["Keluar", "Exit", "離開", "退出", "Sair", "बाहर निकलें", "Thoát", "ออก"];
    public static readonly string[] TryAgain = ["Coba lagi", "Try again", "再試一次", "再试一次", "Tentar novamente", "फिर से कोशिश करें", "Thử lại", "ลองอีกครั้ง"];

    public static string Cell(string[] row, Initial_Language language) => row[(int)language];
}
