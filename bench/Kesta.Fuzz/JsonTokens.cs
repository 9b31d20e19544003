namespace Kesta.Fuzz;

public enum JsonTokenKind
{
    String,
    Number,
    Literal,
}

public readonly record struct JsonToken(int Start, int Length, JsonTokenKind Kind);

/// <summary>
/// A forgiving scan for the tokens of JSON-like bytes: strings, numbers and bare words. It never fails, so damaged
/// input still yields tokens to replace, and binary input yields a few harmless ones.
/// </summary>
public static class JsonTokens
{
    public static List<JsonToken> Scan(ReadOnlySpan<byte> data)
    {
        var tokens = new List<JsonToken>();
        int i = 0;
        while (i < data.Length)
        {
            byte b = data[i];
            if (b == '"')
            {
                int j = i + 1;
                while (j < data.Length && data[j] != '"')
                    j += data[j] == '\\' ? 2 : 1;
                int end = Math.Min(j + 1, data.Length);
                tokens.Add(new JsonToken(i, end - i, JsonTokenKind.String));
                i = end;
            }
            else if (b == '-' || (b >= '0' && b <= '9'))
            {
                int j = i + 1;
                while (j < data.Length && (data[j] is (>= (byte)'0' and <= (byte)'9') or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-'))
                    j++;
                tokens.Add(new JsonToken(i, j - i, JsonTokenKind.Number));
                i = j;
            }
            else if (b >= 'a' && b <= 'z')
            {
                int j = i + 1;
                while (j < data.Length && data[j] >= 'a' && data[j] <= 'z')
                    j++;
                tokens.Add(new JsonToken(i, j - i, JsonTokenKind.Literal));
                i = j;
            }
            else
            {
                i++;
            }
        }
        return tokens;
    }
}
