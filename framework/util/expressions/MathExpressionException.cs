namespace KeltraEngine;

/// <summary>A formula that cannot be compiled or evaluated; the message names the expression, token or variable.</summary>
public sealed class MathExpressionException : Exception
{
    public MathExpressionException(string message) : base(message) { }
}
