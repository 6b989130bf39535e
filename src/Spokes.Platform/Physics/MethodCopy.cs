using System.Reflection;
using System.Reflection.Emit;

namespace Spokes.Platform;

/// <summary>
/// A compiled library method copied instruction for instruction into a dynamic method, with some
/// of its calls sent elsewhere or left out. This is how the physics drops the parts of Aether's
/// step that its build cannot switch off (the diagnostics stopwatch) without copying the rest of
/// the step by hand: the copy's code is the library's own, so it computes bit for bit what the
/// original does. Only the call instructions named are touched and no instruction moves, so the
/// branches and the exception blocks stay as they were. An instance method's copy is static, its
/// <c>this</c> the first parameter.
/// </summary>
internal static class MethodCopy
{
    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static MethodCopy()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[value] = op;
            else s_twoByte[value & 0xFF] = op;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/>. Each call to a key of <paramref name="calls"/> goes to its
    /// value instead (a static method taking the receiver first, or a dynamic method), or, where
    /// the value is null, is left out: the callee must then be an instance method with no
    /// parameters and no result, and the receiver is dropped from the stack.
    /// </summary>
    /// <exception cref="NotSupportedException">An instruction the copy cannot carry over, or a call named that the method never makes.</exception>
    public static DynamicMethod Make(MethodInfo source, IReadOnlyDictionary<MethodInfo, MethodInfo?> calls)
    {
        var body = source.GetMethodBody() ?? throw new NotSupportedException($"{source.Name} has no body");
        var owner = source.DeclaringType ?? throw new NotSupportedException($"{source.Name} has no declaring type");
        var parameters = new List<Type>();
        if (!source.IsStatic) parameters.Add(owner);
        foreach (var p in source.GetParameters()) parameters.Add(p.ParameterType);
        var copy = new DynamicMethod(source.Name + "Copy", source.ReturnType, [.. parameters], owner, skipVisibility: true) { InitLocals = body.InitLocals };
        var info = copy.GetDynamicILInfo();
        var module = source.Module;
        var typeArgs = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArgs = source.IsGenericMethod ? source.GetGenericArguments() : null;

        var il = body.GetILAsByteArray() ?? throw new NotSupportedException($"{source.Name} has no IL");
        var replaced = new HashSet<MethodInfo>();
        for (int at = 0; at < il.Length;)
        {
            int start = at;
            var op = il[at] == 0xFE ? s_twoByte[il[++at]] : s_oneByte[il[at]];
            at++;
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineString:
                    Write(il, at, info.GetTokenFor(module.ResolveString(BitConverter.ToInt32(il, at))));
                    at += 4;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs)
                        ?? throw new NotSupportedException($"{source.Name}: an unknown member at IL_{start:x4}");
                    if ((op == OpCodes.Call || op == OpCodes.Callvirt) && member is MethodInfo callee && calls.TryGetValue(callee, out var target))
                    {
                        replaced.Add(callee);
                        if (target is null) Drop(il, start, callee);
                        else
                        {
                            il[start] = (byte)OpCodes.Call.Value;
                            Write(il, at, TokenFor(info, target));
                        }
                    }
                    else
                    {
                        Write(il, at, TokenFor(info, member));
                    }
                    at += 4;
                    break;
                default:
                    throw new NotSupportedException($"{source.Name}: {op.Name} at IL_{start:x4} is not carried over");
            }
        }
        foreach (var named in calls.Keys)
            if (!replaced.Contains(named)) throw new NotSupportedException($"{source.Name} does not call {named.Name}");

        var locals = SignatureHelper.GetLocalVarSigHelper();
        foreach (var local in body.LocalVariables) locals.AddArgument(local.LocalType, local.IsPinned);
        info.SetLocalSignature(locals.GetSignature());
        info.SetCode(il, body.MaxStackSize);
        if (body.ExceptionHandlingClauses.Count > 0) info.SetExceptions(Exceptions(info, body.ExceptionHandlingClauses));
        return copy;
    }

    /// <summary>A call left out: its receiver popped and the rest of the instruction blank.</summary>
    private static void Drop(byte[] il, int start, MethodInfo callee)
    {
        if (callee.IsStatic || callee.GetParameters().Length > 0 || callee.ReturnType != typeof(void))
            throw new NotSupportedException($"only a call of an instance method with no parameters and no result can be left out, not {callee.Name}");
        il[start] = (byte)OpCodes.Pop.Value;
        for (int i = 1; i < 5; i++) il[start + i] = (byte)OpCodes.Nop.Value;
    }

    private static int TokenFor(DynamicILInfo info, MemberInfo member)
    {
        static bool Generic(Type? t) => t is { IsGenericType: true };
        return member switch
        {
            DynamicMethod dynamic => info.GetTokenFor(dynamic),
            MethodBase m when Generic(m.DeclaringType) => info.GetTokenFor(m.MethodHandle, m.DeclaringType!.TypeHandle),
            MethodBase m => info.GetTokenFor(m.MethodHandle),
            FieldInfo f when Generic(f.DeclaringType) => info.GetTokenFor(f.FieldHandle, f.DeclaringType!.TypeHandle),
            FieldInfo f => info.GetTokenFor(f.FieldHandle),
            Type t => info.GetTokenFor(t.TypeHandle),
            _ => throw new NotSupportedException($"a member of kind {member.MemberType} is not carried over"),
        };
    }

    /// <summary>The exception blocks in the method body's own layout (a fat section), their catch types given new tokens.</summary>
    private static byte[] Exceptions(DynamicILInfo info, IList<ExceptionHandlingClause> clauses)
    {
        var bytes = new byte[4 + 24 * clauses.Count];
        bytes[0] = 0x41; // an exception table, in the fat format
        int size = bytes.Length;
        bytes[1] = (byte)size;
        bytes[2] = (byte)(size >> 8);
        bytes[3] = (byte)(size >> 16);
        for (int i = 0; i < clauses.Count; i++)
        {
            var c = clauses[i];
            int at = 4 + 24 * i;
            Write(bytes, at, (int)c.Flags);
            Write(bytes, at + 4, c.TryOffset);
            Write(bytes, at + 8, c.TryLength);
            Write(bytes, at + 12, c.HandlerOffset);
            Write(bytes, at + 16, c.HandlerLength);
            int last = c.Flags switch
            {
                ExceptionHandlingClauseOptions.Clause => info.GetTokenFor(c.CatchType!.TypeHandle),
                ExceptionHandlingClauseOptions.Filter => c.FilterOffset,
                _ => 0,
            };
            Write(bytes, at + 20, last);
        }
        return bytes;
    }

    private static void Write(byte[] to, int at, int value) => BitConverter.TryWriteBytes(to.AsSpan(at, 4), value);
}
