namespace Skyhaul.Engine.Net;

/// <summary>An HTTP answer longer than its request allows.</summary>
internal sealed class AnswerTooLargeException(long maxBytes)
    : IOException($"the answer is larger than {maxBytes / (1024.0 * 1024.0):0.#} MB");
