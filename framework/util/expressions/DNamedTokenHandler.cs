namespace KeltraEngine;

/// <summary>
/// Resolves a name that is not built in (a variable or a custom function): pops its arguments from and
/// pushes its result onto <paramref name="valueStack"/>, and returns true; false if it does not know the name.
/// </summary>
public delegate bool DNamedTokenHandler(string name, SimpleMathExpression.IValueStack valueStack);
