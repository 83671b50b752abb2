/// <summary>The select-language API request; the downloaded game code creates and sends it.</summary>
public class Initial_SelectLangRequest : Initial_ABaseRequest<Initial_SelectLangResponse>
{
}
