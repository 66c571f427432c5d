/*
 * Parses one formula text into a syntax tree in a single pass from left to right. Parse creates a
 * parser for that text and calls the loosest-binding level; each level calls the next tighter one
 * for its operands and joins them into nodes, down to ParseOperand, which starts again at the top
 * for parentheses and function arguments. The levels share pos, which only moves forward, and
 * nesting, which counts open recursion. The first error throws and abandons the parser, so no
 * state is restored on failure.
 */
using System.Globalization;

namespace Korvane.ExpressionParser;

/// <summary>
/// Recursive-descent parser of the formula grammar, lowest binding first:
/// OR, AND, one of = !=, one of &lt;= &lt; &gt;= &gt;, + -, * / %, ^ (right to left),
/// one unary minus written directly before an operand, operand.
/// </summary>
internal sealed class FormulaTextParser<T, TOps>
    where TOps : struct, INumberOperations<T>
{
    // Definition texts are short; the caps only turn absurd input into a syntax error instead of
    // a stack overflow that would end the process.
    internal const int MaxNesting = 200;
    /// <summary>
    /// Chains such as 1+1+1 are read by loops and leave nesting alone, yet each operator puts the
    /// tree so far under a new node. This cap limits that growth, which the nesting cap does not
    /// see.
    /// </summary>
    internal const int MaxDepth = 400;

    private readonly string text;
    /// <summary>
    /// Index of the next unread character; it stays between 0 and text.Length.
    /// </summary>
    private int pos;
    private int nesting;

    private FormulaTextParser(string text) => this.text = text;

    public static SyntaxNode<T, TOps> Parse(string text)
    {
        var parser = new FormulaTextParser<T, TOps>(text);
        var tree = parser.ParseExpression();
        parser.SkipWhiteSpace();
        // The levels stop quietly at anything they cannot continue with, so leftovers are caught
        // here. "1 2" stops at position 2 and fails with "end of input" expected.
        if (parser.pos < text.Length)
        {
            throw parser.Fail("end of input");
        }

        return tree;
    }

    private SyntaxNode<T, TOps> ParseExpression() => ParseOr();

    private SyntaxNode<T, TOps> ParseOr()
    {
        var left = ParseAnd();
        while (TryOperator("OR"))
        {
            // The tree so far becomes the left operand, so a OR b OR c groups as (a OR b) OR c.
            // AND, + - and * / % group the same way.
            left = Node(new BinaryNode<T, TOps, OrOperator<T, TOps>>(left, ParseAnd()));
        }

        return left;
    }

    private SyntaxNode<T, TOps> ParseAnd()
    {
        var left = ParseEquality();
        while (TryOperator("AND"))
        {
            left = Node(new BinaryNode<T, TOps, AndOperator<T, TOps>>(left, ParseEquality()));
        }

        return left;
    }

    // At most one equality per level: a=b=c leaves "=c" unconsumed, which fails at the end.
    private SyntaxNode<T, TOps> ParseEquality()
    {
        var left = ParseComparison();
        if (TryOperator("!="))
        {
            return Node(new BinaryNode<T, TOps, NotEqualOperator<T, TOps>>(left, ParseComparison()));
        }

        if (TryOperator("="))
        {
            return Node(new BinaryNode<T, TOps, EqualOperator<T, TOps>>(left, ParseComparison()));
        }

        return left;
    }

    // The two-character operators are tried first so that "<=" is never read as "<" then "=".
    private SyntaxNode<T, TOps> ParseComparison()
    {
        // Like equality, this level takes at most one operator: a<b<c fails, while (a<b)<c parses.
        // Comparison binds tighter than equality, so 1<2=1 means (1<2)=1.
        var left = ParseAdditive();
        if (TryOperator("<="))
        {
            return Node(new BinaryNode<T, TOps, LessThanOrEqualOperator<T, TOps>>(left, ParseAdditive()));
        }

        if (TryOperator("<"))
        {
            return Node(new BinaryNode<T, TOps, LessThanOperator<T, TOps>>(left, ParseAdditive()));
        }

        if (TryOperator(">="))
        {
            return Node(new BinaryNode<T, TOps, GreaterThanOrEqualOperator<T, TOps>>(left, ParseAdditive()));
        }

        if (TryOperator(">"))
        {
            return Node(new BinaryNode<T, TOps, GreaterThanOperator<T, TOps>>(left, ParseAdditive()));
        }

        return left;
    }

    private SyntaxNode<T, TOps> ParseAdditive()
    {
        // Grouping to the left matters for minus: 10-4-3 is (10-4)-3, which is 3. In 2--3 the
        // first minus is taken here and the second by ParseUnary, giving 5.
        var left = ParseMultiplicative();
        while (true)
        {
            if (TryOperator("+"))
            {
                left = Node(new BinaryNode<T, TOps, AddOperator<T, TOps>>(left, ParseMultiplicative()));
            }
            else if (TryOperator("-"))
            {
                left = Node(new BinaryNode<T, TOps, SubOperator<T, TOps>>(left, ParseMultiplicative()));
            }
            else
            {
                return left;
            }
        }
    }

    private SyntaxNode<T, TOps> ParseMultiplicative()
    {
        var left = ParsePower();
        while (true)
        {
            if (TryOperator("*"))
            {
                left = Node(new BinaryNode<T, TOps, MulOperator<T, TOps>>(left, ParsePower()));
            }
            else if (TryOperator("/"))
            {
                left = Node(new BinaryNode<T, TOps, DivOperator<T, TOps>>(left, ParsePower()));
            }
            else if (TryOperator("%"))
            {
                left = Node(new BinaryNode<T, TOps, ModOperator<T, TOps>>(left, ParsePower()));
            }
            else
            {
                return left;
            }
        }
    }

    // Right to left: a^b^c is a^(b^c). The operands are unary, so -2^2 is (-2)^2.
    private SyntaxNode<T, TOps> ParsePower()
    {
        var left = ParseUnary();
        if (!TryOperator("^"))
        {
            return left;
        }

        // Each ^ recurses instead of looping, so it has to count as a nesting level; otherwise a
        // long chain of powers would escape the cap.
        Enter();
        var right = ParsePower();
        nesting--;
        return Node(new BinaryNode<T, TOps, PowOperator<T, TOps>>(left, right));
    }

    private SyntaxNode<T, TOps> ParseUnary()
    {
        SkipWhiteSpace();
        if (pos < text.Length && text[pos] == '-')
        {
            pos++;
            // The operand must follow at once: no second minus, no white space.
            if (pos < text.Length && (text[pos] == '-' || char.IsWhiteSpace(text[pos])))
            {
                throw Fail("operand");
            }

            // Negation wraps a whole operand, so -(a+b) and -MAX(a,b) work. The sign is not part
            // of the literal that TOps.Parse receives.
            return Node(new NegateNode<T, TOps>(ParseOperand()));
        }

        return ParseOperand();
    }

    private SyntaxNode<T, TOps> ParseOperand()
    {
        SkipWhiteSpace();
        if (pos >= text.Length)
        {
            throw Fail("operand");
        }

        var c = text[pos];
        if (c == '(')
        {
            pos++;
            Enter();
            var inner = ParseExpression();
            nesting--;
            SkipWhiteSpace();
            Expect(')');
            // Parentheses add no node of their own; their effect is already in the shape of the
            // inner tree.
            return inner;
        }

        if (IsDigit(c) || c == '.')
        {
            return ParseNumber();
        }

        if (char.IsLetter(c))
        {
            // Looks ahead without moving pos: only letters followed directly by "(" make a call.
            // "MAX (1,2)" and "LOG2(8)" are read as variables, and the "(" left over then fails as
            // a syntax error.
            var end = pos;
            while (end < text.Length && char.IsLetter(text[end]))
            {
                end++;
            }

            if (end < text.Length && text[end] == '(')
            {
                return ParseCall(end);
            }
        }

        if (char.IsLetter(c) || c == '_')
        {
            return ParseIdentifier();
        }

        throw Fail("operand");
    }

    private SyntaxNode<T, TOps> ParseNumber()
    {
        // Accepts "12", "1.5" and ".5". "5." fails for want of a digit after the point, and there
        // is no exponent form: in "1e5" the "e5" stays unread and fails later.
        var start = pos;
        while (pos < text.Length && IsDigit(text[pos]))
        {
            pos++;
        }

        if (pos < text.Length && text[pos] == '.')
        {
            pos++;
            if (pos >= text.Length || !IsDigit(text[pos]))
            {
                throw Fail("digit");
            }

            while (pos < text.Length && IsDigit(text[pos]))
            {
                pos++;
            }
        }

        // The adapter's rejection of a literal reaches the caller as it is.
        return new ConstantNode<T, TOps>(TOps.Parse(text[start..pos]));
    }

    private SyntaxNode<T, TOps> ParseCall(int nameEnd)
    {
        // The caller guarantees that pos is at the start of the name and that text[nameEnd] is
        // "(", so the next line steps just past the parenthesis.
        var name = text[pos..nameEnd];
        pos = nameEnd + 1;
        Enter();
        // At least one argument is required, so "MAX()" is a syntax error and not a wrong count.
        // The whole argument list uses one nesting level.
        var args = new List<SyntaxNode<T, TOps>> { ParseExpression() };
        SkipWhiteSpace();
        while (pos < text.Length && text[pos] == ',')
        {
            pos++;
            args.Add(ParseExpression());
            SkipWhiteSpace();
        }

        Expect(')');
        nesting--;

        // The name is checked only after the closing parenthesis, so a syntax error inside the
        // arguments is reported before an unknown function.
        if (!FormulaFunctionTable.TryFind(name, out var function))
        {
            throw new UndefinedFunctionException("Function '" + name + "' not defined: Unknown name") { FunctionName = name };
        }

        if (!FormulaFunctionTable.AcceptsCount(function, args.Count))
        {
            throw new UndefinedFunctionException("Function '" + name + "' not defined: Wrong parameters count") { FunctionName = name };
        }

        return Node(new CallNode<T, TOps>(function, args.ToArray()));
    }

    private SyntaxNode<T, TOps> ParseIdentifier()
    {
        var start = pos;
        // The caller has already accepted the first character as a letter or underscore; digits
        // are allowed only after it.
        pos++;
        while (pos < text.Length && (char.IsLetterOrDigit(text[pos]) || text[pos] == '_'))
        {
            pos++;
        }

        var name = text[start..pos];
        // Only the exact capitals are constants; "True" is a variable. A variable keeps just its
        // name here and is resolved when the tree is bound, which lets one tree serve many scopes.
        return name switch
        {
            "TRUE" => new ConstantNode<T, TOps>(TOps.True),
            "FALSE" => new ConstantNode<T, TOps>(TOps.False),
            _ => new VariableNode<T, TOps>(name),
        };
    }

    /// <summary>
    /// Skips white space even when it returns false, which does no harm because the other readers
    /// skip it too. Operators are tried only after an operand, so a variable named ORDER is not
    /// mistaken for OR. Near the end of the text the comparison sees fewer characters and fails
    /// without an exception.
    /// </summary>
    private bool TryOperator(string op)
    {
        SkipWhiteSpace();
        if (string.CompareOrdinal(text, pos, op, 0, op.Length) == 0)
        {
            pos += op.Length;
            return true;
        }

        return false;
    }

    private void Expect(char c)
    {
        if (pos < text.Length && text[pos] == c)
        {
            pos++;
            return;
        }

        throw Fail("'" + c + "'");
    }

    private void SkipWhiteSpace()
    {
        while (pos < text.Length && char.IsWhiteSpace(text[pos]))
        {
            pos++;
        }
    }

    /// <summary>
    /// The 200th open level passes and the 201st fails. Every caller lowers nesting again once its
    /// inner expression is parsed.
    /// </summary>
    private void Enter()
    {
        if (++nesting > MaxNesting)
        {
            throw Fail("less deeply nested expression");
        }
    }

    /// <summary>
    /// Every operator, negation and call node must pass through here for the depth cap to hold;
    /// constants and variables are returned directly, as they have no children.
    /// </summary>
    private SyntaxNode<T, TOps> Node(SyntaxNode<T, TOps> node)
    {
        if (node.Depth > MaxDepth)
        {
            throw Fail("shorter expression (more than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " nested operations)");
        }

        return node;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees the path end. For "1+" the message says: unexpected end of input at
    /// position 2; expected operand.
    /// </summary>
    private ExpressionSyntaxException Fail(string expected)
    {
        var found = pos < text.Length ? "'" + text[pos] + "'" : "end of input";
        var description = string.Create(
            CultureInfo.InvariantCulture,
            $"unexpected {found} at position {pos}; expected {expected}");
        return new ExpressionSyntaxException("Failed to parse expression '" + text + "'\n" + description)
        {
            Expression = text,
            Position = pos,
        };
    }
}
