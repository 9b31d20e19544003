// The "rapidjson" Lua module: JSON decode and encode on RapidJSON's SAX reader and writer.
//
// Decoding parses into a DOM first (iteratively, so nesting cannot exhaust the C stack), then builds every
// Lua table at its final size; our own depth limit bounds the conversion.
// Encoding never raises while C++ objects with destructors are alive: failures are recorded and raised
// once the writer and its buffer are gone.
#define RAPIDJSON_HAS_STDSTRING 1
#include <rapidjson/document.h>
#include <rapidjson/error/en.h>
#include <rapidjson/prettywriter.h>
#include <rapidjson/reader.h>
#include <rapidjson/stringbuffer.h>
#include <rapidjson/writer.h>

#include <algorithm>
#include <cerrno>
#include <clocale>
#include <cmath>
#include <cstdlib>
#include <locale.h>
#include <cstdio>
#include <cstring>
#include <string>
#include <vector>

extern "C" {
#include <lauxlib.h>
#include <lua.h>
#ifdef KESTA_HOST_BUILD
// The room's refusal (bridge/room.c): a function that raises "<lib>.<name> is not available to scripts: <why>".
void kesta_push_refusal(lua_State *L, const char *lib, const char *name, const char *why);
#endif
}

namespace {

// Upvalues shared by every module function.
constexpr int kObjectMeta = 1;
constexpr int kArrayMeta = 2;

constexpr int kDefaultMaxDepth = 128;
// Decoding converts recursively and needs a few Lua stack slots per level: this bounds both.
constexpr int kMaxDecodeDepth = 1000;
// Encoding recurses on the C stack, a few hundred bytes a level: a script's max_depth is capped here, far below
// the depth at which a thread's stack would overflow (about 45,000 on an 8 MB main thread).
constexpr int kMaxEncodeDepth = 1000;

const char kTypeField[] = "__jsontype";

// ---------------------------------------------------------------- decode

// Numbers arrive as text and are converted by us (see FiniteNumbers::RawNumber), never by this RapidJSON
// version's own conversion, which crashes on some long significands.
constexpr unsigned kParseFlags = rapidjson::kParseIterativeFlag | rapidjson::kParseValidateEncodingFlag |
                                 rapidjson::kParseNumbersAsStringsFlag;

// Reused between calls (per thread): small documents would otherwise be dominated by these allocations.
// A Lua memory error can unwind past them; every use starts by resetting them.
thread_local std::vector<char> tText;
// Small documents fit in this first block of the value pool, so they decode without a heap allocation.
thread_local char tPoolBlock[32 * 1024];
thread_local rapidjson::MemoryPoolAllocator<> tPool(tPoolBlock, sizeof tPoolBlock);
thread_local rapidjson::Document tDocument(&tPool);
thread_local rapidjson::Reader tReader;

// Converts the parsed document into Lua values. Knowing each container's size up front lets every table be
// created at its final size. Recursion is bounded by kMaxDecodeDepth (the parse itself is iterative).
class Converter {
public:
    Converter(lua_State *L, int objectMeta, int arrayMeta) : L_(L), objectMeta_(objectMeta), arrayMeta_(arrayMeta) {}

    bool tooDeep = false;

    bool Push(const rapidjson::Value &v, int depth)
    {
        switch (v.GetType()) {
        case rapidjson::kNullType:
            lua_pushlightuserdata(L_, nullptr);
            return true;
        case rapidjson::kFalseType:
            lua_pushboolean(L_, 0);
            return true;
        case rapidjson::kTrueType:
            lua_pushboolean(L_, 1);
            return true;
        case rapidjson::kStringType:
            lua_pushlstring(L_, v.GetString(), v.GetStringLength());
            return true;
        case rapidjson::kNumberType:
            if (v.IsInt64())
                lua_pushinteger(L_, static_cast<lua_Integer>(v.GetInt64()));
            else
                lua_pushnumber(L_, v.GetDouble());
            return true;
        case rapidjson::kArrayType: {
            if (!Enter(depth))
                return false;
            rapidjson::SizeType n = v.Size();
            lua_createtable(L_, static_cast<int>(n), 0);
            lua_pushvalue(L_, arrayMeta_);
            lua_setmetatable(L_, -2);
            for (rapidjson::SizeType i = 0; i < n; ++i) {
                if (!Push(v[i], depth + 1))
                    return false;
                lua_rawseti(L_, -2, static_cast<lua_Integer>(i) + 1);
            }
            return true;
        }
        case rapidjson::kObjectType: {
            if (!Enter(depth))
                return false;
            lua_createtable(L_, 0, static_cast<int>(v.MemberCount()));
            lua_pushvalue(L_, objectMeta_);
            lua_setmetatable(L_, -2);
            for (auto m = v.MemberBegin(); m != v.MemberEnd(); ++m) {
                lua_pushlstring(L_, m->name.GetString(), m->name.GetStringLength());
                if (!Push(m->value, depth + 1))
                    return false;
                lua_rawset(L_, -3);
            }
            return true;
        }
        }
        return false;
    }

private:
    bool Enter(int depth)
    {
        // Each level holds its table, a key and a value.
        if (depth >= kMaxDecodeDepth || !lua_checkstack(L_, 4)) {
            tooDeep = true;
            return false;
        }
        return true;
    }

    lua_State *L_;
    int objectMeta_;
    int arrayMeta_;
};

// A UTF-16 surrogate encoded as UTF-8 (ED A0..BF xx): what this RapidJSON version makes of a lone "\\udc00".
bool has_surrogate(const char *s, size_t n)
{
    const char *end = s + n;
    for (const char *p = s; (p = static_cast<const char *>(std::memchr(p, '\xED', end - p))) != nullptr; ++p) {
        if (p + 1 < end && static_cast<unsigned char>(p[1]) >= 0xA0)
            return true;
    }
    return false;
}

locale_t c_locale()
{
    static locale_t c = newlocale(LC_NUMERIC_MASK, "C", static_cast<locale_t>(0));
    return c;
}

// Forwards the reader's events to the document. Numbers follow Lua's own rules (an integer when the text is
// an integer that fits, else a correctly rounded double) and must be finite; lone low surrogates, which this
// RapidJSON version lets through as invalid UTF-8, are refused.
struct FiniteNumbers {
    rapidjson::Document &d;
    bool overflow = false;
    bool badString = false;

    bool Text(const char *s, rapidjson::SizeType n)
    {
        if (has_surrogate(s, n)) {
            badString = true;
            return false;
        }
        return true;
    }

    bool Null() { return d.Null(); }
    bool Bool(bool b) { return d.Bool(b); }
    bool Int(int i) { return d.Int(i); }
    bool Uint(unsigned u) { return d.Uint(u); }
    bool Int64(int64_t i) { return d.Int64(i); }
    bool Uint64(uint64_t u) { return d.Uint64(u); }
    bool Double(double v) { return d.Double(v); }
    bool RawNumber(const char *s, rapidjson::SizeType n, bool)
    {
        char small[64];
        std::string large;
        char *text = small;
        if (n < sizeof small) {
            std::memcpy(small, s, n);
            small[n] = '\0';
        } else {
            large.assign(s, n);
            text = large.data();
        }
        if (std::memchr(text, '.', n) == nullptr && std::memchr(text, 'e', n) == nullptr &&
            std::memchr(text, 'E', n) == nullptr) {
            errno = 0;
            long long v = std::strtoll(text, nullptr, 10);
            if (errno == 0)
                return d.Int64(v);
        }
        double v = strtod_l(text, nullptr, c_locale());
        if (!std::isfinite(v)) {
            overflow = true;
            return false;
        }
        return d.Double(v);
    }
    bool String(const char *s, rapidjson::SizeType n, bool copy) { return Text(s, n) && d.String(s, n, copy); }
    bool StartObject() { return d.StartObject(); }
    bool Key(const char *s, rapidjson::SizeType n, bool copy) { return Text(s, n) && d.Key(s, n, copy); }
    bool EndObject(rapidjson::SizeType n) { return d.EndObject(n); }
    bool StartArray() { return d.StartArray(); }
    bool EndArray(rapidjson::SizeType n) { return d.EndArray(n); }
};

struct Parse {
    char *text;
    rapidjson::ParseResult result;
    bool overflow = false;
    bool badString = false;
    size_t consumed = 0;

    bool operator()(rapidjson::Document &d)
    {
        FiniteNumbers filter{d};
        rapidjson::GenericInsituStringStream<rapidjson::UTF8<>> in(text);
        result = tReader.Parse<kParseFlags | rapidjson::kParseInsituFlag>(in, filter);
        consumed = in.Tell();
        overflow = filter.overflow;
        badString = filter.badString;
        return !result.IsError();
    }
};

// Leaves the decoded value on the stack and returns 1, or pushes nil and a message and returns 2.
int decode_buffer(lua_State *L, const char *text, size_t len)
{
    int base = lua_gettop(L);
    // In-situ parsing decodes strings in place, in our own copy of the text.
    // The terminator is padded: when a string ends inside a multi-byte UTF-8 sequence, the validating reader
    // reads the rest of the sequence (up to three bytes) before it rejects it, past a single terminator.
    tText.assign(text, text + len);
    tText.insert(tText.end(), 4, '\0');
    tDocument.SetNull();
    tDocument.GetAllocator().Clear();
    Parse parse{tText.data(), {}};
    tDocument.Populate(parse);
    // The reader sees our terminator at an embedded NUL too: anything after it is text the parse never read.
    if (!parse.result.IsError() && parse.consumed < len)
        parse.result.Set(rapidjson::kParseErrorDocumentRootNotSingular, parse.consumed);
    if (parse.result.IsError()) {
        lua_pushnil(L);
        const char *what = parse.overflow    ? "Number too big to be stored in double."
                           : parse.badString ? "The surrogate pair in string is invalid."
                                             : rapidjson::GetParseError_En(parse.result.Code());
        lua_pushfstring(L, "%s (offset %I)", what, static_cast<lua_Integer>(parse.result.Offset()));
        return 2;
    }
    Converter c(L, lua_upvalueindex(kObjectMeta), lua_upvalueindex(kArrayMeta));
    bool ok = c.Push(tDocument, 0);
    tDocument.SetNull();
    tDocument.GetAllocator().Clear();
    if (tText.capacity() > (16u << 20))
        std::vector<char>().swap(tText);
    if (ok)
        return 1;
    lua_settop(L, base);
    lua_pushnil(L);
    lua_pushfstring(L, "nesting too deep (more than %d levels)", kMaxDecodeDepth);
    return 2;
}

int json_decode(lua_State *L)
{
    size_t len;
    const char *text = luaL_checklstring(L, 1, &len);
    lua_settop(L, 1);
    return decode_buffer(L, text, len);
}

int json_load(lua_State *L)
{
    const char *path = luaL_checkstring(L, 1);
    FILE *f = std::fopen(path, "rb");
    if (f == nullptr) {
        lua_pushnil(L);
        lua_pushfstring(L, "cannot open %s: %s", path, std::strerror(errno));
        return 2;
    }
    luaL_Buffer b;
    luaL_buffinit(L, &b);
    char chunk[16384];
    size_t n;
    // luaL_Buffer may raise on memory exhaustion; nothing here needs unwinding except the FILE.
    while ((n = std::fread(chunk, 1, sizeof chunk, f)) > 0)
        luaL_addlstring(&b, chunk, n);
    bool failed = std::ferror(f) != 0;
    std::fclose(f);
    if (failed) {
        lua_pushnil(L);
        lua_pushfstring(L, "cannot read %s", path);
        return 2;
    }
    luaL_pushresult(&b);
    size_t len;
    const char *text = lua_tolstring(L, -1, &len);
    return decode_buffer(L, text, len);
}

// ---------------------------------------------------------------- encode

// Well-formed UTF-8 (no overlongs, no surrogates, nothing above U+10FFFF).
bool valid_utf8(const char *text, size_t len)
{
    const unsigned char *s = reinterpret_cast<const unsigned char *>(text);
    size_t i = 0;
    while (i < len) {
        unsigned char c = s[i];
        if (c < 0x80) {
            ++i;
            continue;
        }
        size_t n;
        unsigned cp;
        if (c >= 0xC2 && c <= 0xDF) {
            n = 1;
            cp = c & 0x1F;
        } else if (c >= 0xE0 && c <= 0xEF) {
            n = 2;
            cp = c & 0x0F;
        } else if (c >= 0xF0 && c <= 0xF4) {
            n = 3;
            cp = c & 0x07;
        } else {
            return false;
        }
        if (len - i <= n)
            return false;
        for (size_t k = 1; k <= n; ++k) {
            unsigned char cc = s[i + k];
            if ((cc & 0xC0) != 0x80)
                return false;
            cp = (cp << 6) | (cc & 0x3F);
        }
        if ((n == 2 && (cp < 0x800 || (cp >= 0xD800 && cp <= 0xDFFF))) || (n == 3 && (cp < 0x10000 || cp > 0x10FFFF)))
            return false;
        i += n + 1;
    }
    return true;
}

struct Options {
    bool pretty = false;
    bool sortKeys = false;
    bool emptyAsArray = false;
    int maxDepth = kDefaultMaxDepth;
};

enum class Shape { Object, Array };

template <typename Writer>
class Encoder {
public:
    Encoder(lua_State *L, Writer &w, const Options &o) : L_(L), w_(w), o_(o) {}

    std::string error;

    // Encodes the value at absolute index idx.
    bool Encode(int idx, int depth)
    {
        switch (lua_type(L_, idx)) {
        case LUA_TNIL:
            return w_.Null();
        case LUA_TBOOLEAN:
            return w_.Bool(lua_toboolean(L_, idx) != 0);
        case LUA_TNUMBER:
            if (lua_isinteger(L_, idx))
                return w_.Int64(lua_tointeger(L_, idx));
            {
                double d = lua_tonumber(L_, idx);
                if (!std::isfinite(d))
                    return Fail("cannot encode NaN or infinity");
                return w_.Double(d);
            }
        case LUA_TSTRING: {
            size_t len;
            const char *s = lua_tolstring(L_, idx, &len);
            if (!valid_utf8(s, len))
                return Fail("invalid UTF-8 in string");
            return w_.String(s, static_cast<rapidjson::SizeType>(len));
        }
        case LUA_TLIGHTUSERDATA:
            if (lua_touserdata(L_, idx) == nullptr)
                return w_.Null();
            return Fail("cannot encode a userdata value");
        case LUA_TTABLE:
            return Table(idx, depth + 1);
        default:
            return Fail(std::string("cannot encode a ") + lua_typename(L_, lua_type(L_, idx)) + " value");
        }
    }

private:
    bool Fail(std::string message)
    {
        if (error.empty())
            error = std::move(message);
        return false;
    }

    // A marked table keeps its shape; otherwise a proper sequence is an array and anything else an object.
    bool ShapeOf(int idx, Shape &shape, lua_Integer &length)
    {
        length = 0;
        int marked = 0;
        if (lua_getmetatable(L_, idx)) {
            if (lua_rawequal(L_, -1, lua_upvalueindex(kArrayMeta)))
                marked = 2;
            else if (lua_rawequal(L_, -1, lua_upvalueindex(kObjectMeta)))
                marked = 1;
            else if (lua_getfield(L_, -1, kTypeField) == LUA_TSTRING) {
                const char *t = lua_tostring(L_, -1);
                marked = std::strcmp(t, "array") == 0 ? 2 : std::strcmp(t, "object") == 0 ? 1 : 0;
                lua_pop(L_, 1);
            } else {
                lua_pop(L_, 1);
            }
            lua_pop(L_, 1);
        }
        if (marked == 2) {
            shape = Shape::Array;
            length = static_cast<lua_Integer>(lua_rawlen(L_, idx));
            return true;
        }
        if (marked == 1) {
            shape = Shape::Object;
            return true;
        }
        lua_Integer count = 0, max = 0;
        bool sequence = true;
        lua_pushnil(L_);
        while (lua_next(L_, idx) != 0) {
            lua_pop(L_, 1);
            ++count;
            if (sequence) {
                if (lua_isinteger(L_, -1) && lua_tointeger(L_, -1) >= 1)
                    max = std::max(max, lua_tointeger(L_, -1));
                else
                    sequence = false;
            }
        }
        if (count == 0) {
            shape = o_.emptyAsArray ? Shape::Array : Shape::Object;
            return true;
        }
        if (sequence && max == count) {
            shape = Shape::Array;
            length = count;
        } else {
            shape = Shape::Object;
        }
        return true;
    }

    bool Table(int idx, int depth)
    {
        if (depth > o_.maxDepth)
            return Fail("nesting too deep (maximum depth " + std::to_string(o_.maxDepth) + ")");
        if (!lua_checkstack(L_, 6))
            return Fail("out of Lua stack");
        Shape shape;
        lua_Integer length;
        ShapeOf(idx, shape, length);
        if (shape == Shape::Array) {
            if (!w_.StartArray())
                return false;
            for (lua_Integer i = 1; i <= length; ++i) {
                lua_rawgeti(L_, idx, i);
                bool ok = Encode(lua_gettop(L_), depth);
                lua_pop(L_, 1);
                if (!ok)
                    return false;
            }
            return w_.EndArray();
        }
        if (!w_.StartObject())
            return false;
        bool ok = o_.sortKeys ? SortedMembers(idx, depth) : Members(idx, depth);
        return ok && w_.EndObject();
    }

    // The key (a copy at keyIdx) as text; false if it cannot be a JSON member name.
    bool KeyText(int keyIdx, const char *&s, size_t &len)
    {
        int t = lua_type(L_, keyIdx);
        if (t == LUA_TSTRING) {
            s = lua_tolstring(L_, keyIdx, &len);
            return valid_utf8(s, len) || Fail("invalid UTF-8 in key");
        }
        if (t == LUA_TNUMBER) {
            // Convert a copy: converting the key in place would break lua_next.
            // The caller hands us a copy of the key; converting the lua_next key itself would break iteration.
            s = lua_tolstring(L_, keyIdx, &len);
            return true;
        }
        return Fail(std::string("cannot encode a table key of type ") + lua_typename(L_, t));
    }

    bool Members(int idx, int depth)
    {
        lua_pushnil(L_);
        while (lua_next(L_, idx) != 0) {
            int top = lua_gettop(L_);
            // key at top-1, value at top; keep the original key for lua_next.
            lua_pushvalue(L_, top - 1);
            const char *s;
            size_t len;
            bool ok = KeyText(top + 1, s, len) &&
                      w_.Key(s, static_cast<rapidjson::SizeType>(len)) &&
                      Encode(top, depth);
            lua_settop(L_, top - 1);
            if (!ok) {
                lua_pop(L_, 1);
                return false;
            }
        }
        return true;
    }

    bool SortedMembers(int idx, int depth)
    {
        // Keys as strings in a Lua array, which anchors them while we sort pointers to their bytes.
        lua_newtable(L_);
        int keys = lua_gettop(L_);
        lua_newtable(L_);
        int values = lua_gettop(L_);
        std::vector<std::pair<std::string_view, lua_Integer>> order;
        lua_Integer n = 0;
        lua_pushnil(L_);
        while (lua_next(L_, idx) != 0) {
            int top = lua_gettop(L_);
            lua_pushvalue(L_, top - 1);
            const char *s;
            size_t len;
            if (!KeyText(top + 1, s, len)) {
                lua_settop(L_, keys - 1);
                return false;
            }
            ++n;
            lua_rawseti(L_, keys, n);  // the key text
            lua_rawseti(L_, values, n); // the value
        }
        for (lua_Integer i = 1; i <= n; ++i) {
            lua_rawgeti(L_, keys, i);
            size_t len;
            const char *s = lua_tolstring(L_, -1, &len);
            order.emplace_back(std::string_view(s, len), i);
            lua_pop(L_, 1);
        }
        std::sort(order.begin(), order.end());
        bool ok = true;
        for (const auto &entry : order) {
            if (!w_.Key(entry.first.data(), static_cast<rapidjson::SizeType>(entry.first.size()))) {
                ok = false;
                break;
            }
            lua_rawgeti(L_, values, entry.second);
            ok = Encode(lua_gettop(L_), depth);
            lua_pop(L_, 1);
            if (!ok)
                break;
        }
        lua_settop(L_, keys - 1);
        return ok;
    }

    lua_State *L_;
    Writer &w_;
    const Options &o_;
};

bool flag(lua_State *L, int opts, const char *name)
{
    lua_getfield(L, opts, name);
    bool v = lua_toboolean(L, -1) != 0;
    lua_pop(L, 1);
    return v;
}

Options read_options(lua_State *L, int opts)
{
    Options o;
    if (lua_isnoneornil(L, opts))
        return o;
    luaL_checktype(L, opts, LUA_TTABLE);
    o.pretty = flag(L, opts, "pretty");
    o.sortKeys = flag(L, opts, "sort_keys");
    o.emptyAsArray = flag(L, opts, "empty_table_as_array");
    lua_getfield(L, opts, "max_depth");
    if (!lua_isnil(L, -1)) {
        lua_Integer d = luaL_checkinteger(L, -1);
        if (d < 1 || d > kMaxEncodeDepth)
            luaL_argerror(L, opts, lua_pushfstring(L, "max_depth out of range (1 to %d)", kMaxEncodeDepth));
        o.maxDepth = static_cast<int>(d);
    }
    lua_pop(L, 1);
    return o;
}

// Strings are validated by the encoder itself: this RapidJSON version's PrettyWriter does not accept write flags.
using Utf8Writer = rapidjson::Writer<rapidjson::StringBuffer>;
using Utf8PrettyWriter = rapidjson::PrettyWriter<rapidjson::StringBuffer>;

thread_local rapidjson::StringBuffer tBuffer;

template <typename W>
W &writer_for(rapidjson::StringBuffer &sb)
{
    // An explicit level depth: the default argument of this RapidJSON version does not compile for PrettyWriter.
    thread_local W writer(sb, nullptr, 64);
    writer.Reset(sb);
    return writer;
}

template <typename W>
bool run_encoder(lua_State *L, int idx, const Options &o, rapidjson::StringBuffer &sb, std::string &error)
{
    W &writer = writer_for<W>(sb);
    Encoder<W> enc(L, writer, o);
    bool ok = enc.Encode(idx, 0);
    if (!ok)
        error = enc.error.empty() ? "cannot encode value" : enc.error;
    return ok;
}

// Pushes the JSON text of the value at idx, or returns false with a message in error.
bool encode_value(lua_State *L, int idx, const Options &o, std::string &error)
{
    rapidjson::StringBuffer &sb = tBuffer;
    sb.Clear();
    bool ok = o.pretty ? run_encoder<Utf8PrettyWriter>(L, idx, o, sb, error)
                       : run_encoder<Utf8Writer>(L, idx, o, sb, error);
    if (ok)
        lua_pushlstring(L, sb.GetString(), sb.GetSize());
    // Keep the buffer for the next call unless one huge document made it large.
    if (sb.GetSize() > (4u << 20))
        sb.ShrinkToFit();
    return ok;
}

// Encodes argument 1 onto the stack, or leaves the error text there and returns false. The message's std::string
// lives only inside this function, so it is destroyed before the caller's lua_error unwinds with longjmp.
bool encode_first_argument(lua_State *L, const Options &o)
{
    std::string error;
    bool ok = encode_value(L, 1, o, error);
    if (!ok)
        lua_pushlstring(L, error.data(), error.size());
    return ok;
}

int json_encode(lua_State *L)
{
    luaL_checkany(L, 1);
    Options o = read_options(L, 2);
    lua_settop(L, 2);
    if (!encode_first_argument(L, o))
        return lua_error(L);
    return 1;
}

int json_dump(lua_State *L)
{
    luaL_checkany(L, 1);
    const char *path = luaL_checkstring(L, 2);
    Options o = read_options(L, 3);
    lua_settop(L, 3);
    if (!encode_first_argument(L, o))
        return lua_error(L);
    size_t len;
    const char *text = lua_tolstring(L, -1, &len);
    FILE *f = std::fopen(path, "wb");
    if (f == nullptr) {
        lua_pushnil(L);
        lua_pushfstring(L, "cannot open %s: %s", path, std::strerror(errno));
        return 2;
    }
    bool written = std::fwrite(text, 1, len, f) == len;
    written = (std::fclose(f) == 0) && written;
    if (!written) {
        lua_pushnil(L);
        lua_pushfstring(L, "cannot write %s", path);
        return 2;
    }
    lua_pushboolean(L, 1);
    return 1;
}

int mark(lua_State *L, int meta)
{
    if (lua_isnoneornil(L, 1)) {
        lua_settop(L, 0);
        lua_newtable(L);
    } else {
        luaL_checktype(L, 1, LUA_TTABLE);
        lua_settop(L, 1);
    }
    lua_pushvalue(L, lua_upvalueindex(meta));
    lua_setmetatable(L, 1);
    return 1;
}

int json_object(lua_State *L) { return mark(L, kObjectMeta); }
int json_array(lua_State *L) { return mark(L, kArrayMeta); }

void new_marker(lua_State *L, const char *type)
{
    lua_createtable(L, 0, 1);
    lua_pushstring(L, type);
    lua_setfield(L, -2, kTypeField);
}

int open_module(lua_State *L)
{
    static const luaL_Reg functions[] = {
        {"decode", json_decode}, {"encode", json_encode}, {"load", json_load}, {"dump", json_dump},
        {"object", json_object}, {"array", json_array},   {nullptr, nullptr},
    };
    lua_createtable(L, 0, 8);
    new_marker(L, "object");
    new_marker(L, "array");
    luaL_setfuncs(L, functions, 2);
#ifdef KESTA_HOST_BUILD
    // Scripts in the host have no file access: they decode and encode strings.
    for (const char *name : {"load", "dump"}) {
        kesta_push_refusal(L, "rapidjson", name, "scripts have no file access");
        lua_setfield(L, -2, name);
    }
#endif
    lua_pushlightuserdata(L, nullptr);
    lua_setfield(L, -2, "null");
    lua_pushliteral(L, "rapidjson");
    lua_setfield(L, -2, "_NAME");
    return 1;
}

} // namespace

#ifdef KESTA_HOST_BUILD
extern "C" __attribute__((visibility("default"))) int kesta_luaopen_rapidjson(lua_State *L) { return open_module(L); }
#else
extern "C" __attribute__((visibility("default"))) int luaopen_rapidjson(lua_State *L) { return open_module(L); }
#endif
