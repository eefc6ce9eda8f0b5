using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Builds a page's HTML. Every value put into the interpolation holes of Append is HTML-encoded,
/// so a stored text can only ever show as text; markup built by the dashboard itself goes in as <see cref="Markup"/>.
/// </summary>
internal sealed class HtmlText
{
    private readonly StringBuilder _html = new();

    public HtmlText Append([InterpolatedStringHandlerArgument("")] ref Handler html) => this;

    public HtmlText Append(Markup markup)
    {
        _html.Append(markup.Html);
        return this;
    }

    public Markup ToMarkup() => new(_html.ToString());

    public override string ToString() => _html.ToString();

    public static string Encode(string? value) => HtmlEncoder.Default.Encode(value ?? "");

    /// <summary>HTML that the dashboard wrote itself and that goes out as it is.</summary>
    public readonly record struct Markup(string Html);

    [InterpolatedStringHandler]
    public readonly ref struct Handler
    {
        private readonly StringBuilder _html;

        public Handler(int literalLength, int formattedCount, HtmlText target)
        {
            _ = literalLength + formattedCount;
            _html = target._html;
        }

        public void AppendLiteral(string literal) => _html.Append(literal);

        public void AppendFormatted(Markup markup) => _html.Append(markup.Html);

        public void AppendFormatted<T>(T value) =>
            _html.Append(Encode(value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString()));

        public void AppendFormatted<T>(T value, string format) where T : IFormattable =>
            _html.Append(Encode(value.ToString(format, CultureInfo.InvariantCulture)));
    }
}
