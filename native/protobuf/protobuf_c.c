/* protobuf.c: protocol-buffer wire format for Lua 5.4.
 *
 *   pb.varint(n)               -> bytes of n as a base-128 varint (negative numbers take ten bytes)
 *   pb.read_varint(s [, pos])  -> value, position after it
 *   pb.zigzag(n), pb.unzigzag(z)
 *   pb.encode(fields, msg)     -> bytes of the flat message msg
 *   pb.decode(fields, bytes)   -> table
 *
 * fields is an array of { name = "id", number = 1, type = "int32" [, repeated = true] }; types are int32, int64,
 * uint32, uint64, sint32, sint64, bool, enum, fixed32, sfixed32, float, fixed64, sfixed64, double, string and
 * bytes. Repeated fields are written one tagged value each and read packed or not. Decoding skips unknown fields
 * and fails with "protobuf.c: ..." on malformed input. */
#include <stdint.h>
#include <string.h>

#include "lua_api.h"

enum { WIRE_VARINT = 0, WIRE_FIXED64 = 1, WIRE_LEN = 2, WIRE_FIXED32 = 5 };

typedef enum {
    T_INT32, T_INT64, T_UINT32, T_UINT64, T_SINT32, T_SINT64, T_BOOL, T_ENUM,
    T_FIXED32, T_SFIXED32, T_FLOAT, T_FIXED64, T_SFIXED64, T_DOUBLE, T_STRING, T_BYTES, T_UNKNOWN
} field_type;

static const char *const type_names[] = {
    "int32", "int64", "uint32", "uint64", "sint32", "sint64", "bool", "enum",
    "fixed32", "sfixed32", "float", "fixed64", "sfixed64", "double", "string", "bytes"
};

static field_type parse_type(const char *name) {
    for (int i = 0; i < T_UNKNOWN; i++)
        if (strcmp(name, type_names[i]) == 0) return (field_type)i;
    return T_UNKNOWN;
}

static int wire_of(field_type t) {
    switch (t) {
    case T_FIXED32: case T_SFIXED32: case T_FLOAT: return WIRE_FIXED32;
    case T_FIXED64: case T_SFIXED64: case T_DOUBLE: return WIRE_FIXED64;
    case T_STRING: case T_BYTES: return WIRE_LEN;
    default: return WIRE_VARINT;
    }
}

static uint64_t zigzag(int64_t n) { return ((uint64_t)n << 1) ^ (uint64_t)(n >> 63); }
static int64_t unzigzag(uint64_t z) { return (int64_t)(z >> 1) ^ -(int64_t)(z & 1); }

/* Output buffer kept in a userdata at a fixed stack slot, so an error mid-way leaks nothing. */
typedef struct {
    lua_State *L;
    int slot;
    char *data;
    size_t len, cap;
} buffer;

static void buf_init(lua_State *L, buffer *b) {
    b->L = L;
    b->cap = 64;
    b->len = 0;
    b->data = lua_newuserdatauv(L, b->cap, 0);
    b->slot = lua_gettop(L);
}

static void buf_reserve(buffer *b, size_t extra) {
    if (b->len + extra <= b->cap) return;
    size_t cap = b->cap * 2;
    while (cap < b->len + extra) cap *= 2;
    char *data = lua_newuserdatauv(b->L, cap, 0);
    memcpy(data, b->data, b->len);
    lua_copy(b->L, -1, b->slot);
    lua_settop(b->L, -2);
    b->data = data;
    b->cap = cap;
}

static void buf_add(buffer *b, const void *bytes, size_t n) {
    buf_reserve(b, n);
    memcpy(b->data + b->len, bytes, n);
    b->len += n;
}

static void buf_varint(buffer *b, uint64_t v) {
    unsigned char out[10];
    size_t n = 0;
    do {
        unsigned char byte = v & 0x7f;
        v >>= 7;
        out[n++] = byte | (v ? 0x80 : 0);
    } while (v);
    buf_add(b, out, n);
}

static void buf_fixed(buffer *b, uint64_t v, int size) {
    unsigned char out[8];
    for (int i = 0; i < size; i++) out[i] = (unsigned char)(v >> (8 * i));
    buf_add(b, out, (size_t)size);
}

typedef struct {
    const unsigned char *p, *end;
} reader;

static int read_varint(reader *r, uint64_t *out) {
    uint64_t v = 0;
    for (int shift = 0; shift < 70; shift += 7) {
        if (r->p >= r->end) return 0;
        unsigned char byte = *r->p++;
        v |= (uint64_t)(byte & 0x7f) << shift;
        if (!(byte & 0x80)) {
            *out = v;
            return 1;
        }
    }
    return 0;
}

static int read_fixed(reader *r, int size, uint64_t *out) {
    if (r->end - r->p < size) return 0;
    uint64_t v = 0;
    for (int i = 0; i < size; i++) v |= (uint64_t)r->p[i] << (8 * i);
    r->p += size;
    *out = v;
    return 1;
}

static lua_Integer check_integer_value(lua_State *L, int idx, const char *name) {
    int ok = 0;
    lua_Integer v = lua_tointegerx(L, idx, &ok);
    if (!ok) luaL_error(L, "protobuf.c: field '%s' expects an integer", name);
    return v;
}

/* Writes the value at idx as field number of type t. */
static void encode_value(lua_State *L, buffer *b, int idx, int number, field_type t, const char *name) {
    buf_varint(b, ((uint64_t)number << 3) | (uint64_t)wire_of(t));
    switch (t) {
    case T_INT32: buf_varint(b, (uint64_t)(int64_t)(int32_t)check_integer_value(L, idx, name)); break;
    case T_INT64: case T_ENUM: buf_varint(b, (uint64_t)check_integer_value(L, idx, name)); break;
    case T_UINT32: buf_varint(b, (uint32_t)check_integer_value(L, idx, name)); break;
    case T_UINT64: buf_varint(b, (uint64_t)check_integer_value(L, idx, name)); break;
    case T_SINT32: buf_varint(b, zigzag((int32_t)check_integer_value(L, idx, name))); break;
    case T_SINT64: buf_varint(b, zigzag(check_integer_value(L, idx, name))); break;
    case T_BOOL: buf_varint(b, lua_toboolean(L, idx) ? 1 : 0); break;
    case T_FIXED32: case T_SFIXED32: buf_fixed(b, (uint32_t)check_integer_value(L, idx, name), 4); break;
    case T_FIXED64: case T_SFIXED64: buf_fixed(b, (uint64_t)check_integer_value(L, idx, name), 8); break;
    case T_FLOAT: {
        float f = (float)lua_tonumberx(L, idx, NULL);
        uint32_t bits;
        memcpy(&bits, &f, 4);
        buf_fixed(b, bits, 4);
        break;
    }
    case T_DOUBLE: {
        double d = lua_tonumberx(L, idx, NULL);
        uint64_t bits;
        memcpy(&bits, &d, 8);
        buf_fixed(b, bits, 8);
        break;
    }
    case T_STRING: case T_BYTES: {
        size_t len = 0;
        if (lua_type(L, idx) != LUA_TSTRING) luaL_error(L, "protobuf.c: field '%s' expects a string", name);
        const char *s = lua_tolstring(L, idx, &len);
        buf_varint(b, len);
        buf_add(b, s, len);
        break;
    }
    default: break;
    }
}

typedef struct {
    const char *name;
    int number;
    field_type type;
    int repeated;
} field_info;

/* Reads entry i of the field list at schema into info; leaves nothing on the stack. */
static void read_field(lua_State *L, int schema, lua_Integer i, field_info *info) {
    if (lua_rawgeti(L, schema, i) != LUA_TTABLE) luaL_error(L, "protobuf.c: field %d is not a table", (int)i);
    int entry = lua_gettop(L);
    lua_getfield(L, entry, "name");
    lua_getfield(L, entry, "number");
    lua_getfield(L, entry, "type");
    lua_getfield(L, entry, "repeated");
    /* Only a string name: converting a number would make a string that nothing keeps alive after the pop. */
    info->name = lua_type(L, entry + 1) == LUA_TSTRING ? lua_tolstring(L, entry + 1, NULL) : NULL;
    int ok = 0;
    info->number = (int)lua_tointegerx(L, entry + 2, &ok);
    const char *type = lua_tolstring(L, entry + 3, NULL);
    info->repeated = lua_toboolean(L, entry + 4);
    if (!info->name || !ok || info->number <= 0 || !type)
        luaL_error(L, "protobuf.c: field %d needs a name, a positive number and a type", (int)i);
    info->type = parse_type(type);
    if (info->type == T_UNKNOWN) luaL_error(L, "protobuf.c: unknown type '%s'", type);
    /* The name string stays alive: the schema table holds it. */
    lua_settop(L, entry - 1);
}

static int pb_encode(lua_State *L) {
    luaL_checktype(L, 1, LUA_TTABLE);
    luaL_checktype(L, 2, LUA_TTABLE);
    lua_settop(L, 2);
    buffer b;
    buf_init(L, &b);
    lua_Integer count = (lua_Integer)lua_rawlen(L, 1);
    for (lua_Integer i = 1; i <= count; i++) {
        field_info f;
        read_field(L, 1, i, &f);
        lua_getfield(L, 2, f.name);
        int value = lua_gettop(L);
        if (lua_type(L, value) == LUA_TNIL) {
            lua_settop(L, value - 1);
            continue;
        }
        if (f.repeated) {
            if (lua_type(L, value) != LUA_TTABLE) luaL_error(L, "protobuf.c: repeated field '%s' expects a table", f.name);
            lua_Integer n = (lua_Integer)lua_rawlen(L, value);
            for (lua_Integer k = 1; k <= n; k++) {
                lua_rawgeti(L, value, k);
                encode_value(L, &b, value + 1, f.number, f.type, f.name);
                lua_settop(L, value);
            }
        } else {
            encode_value(L, &b, value, f.number, f.type, f.name);
        }
        lua_settop(L, value - 1);
    }
    lua_pushlstring(L, b.data, b.len);
    return 1;
}

/* Pushes one value of type t read from r. */
static int decode_value(lua_State *L, reader *r, field_type t) {
    uint64_t v = 0;
    switch (wire_of(t)) {
    case WIRE_VARINT: if (!read_varint(r, &v)) return 0; break;
    case WIRE_FIXED32: if (!read_fixed(r, 4, &v)) return 0; break;
    case WIRE_FIXED64: if (!read_fixed(r, 8, &v)) return 0; break;
    default: {
        uint64_t len;
        if (!read_varint(r, &len) || len > (uint64_t)(r->end - r->p)) return 0;
        lua_pushlstring(L, (const char *)r->p, (size_t)len);
        r->p += len;
        return 1;
    }
    }
    switch (t) {
    case T_INT32: lua_pushinteger(L, (int32_t)v); break;
    case T_UINT32: lua_pushinteger(L, (uint32_t)v); break;
    case T_SINT32: lua_pushinteger(L, (int32_t)unzigzag(v)); break;
    case T_SINT64: lua_pushinteger(L, unzigzag(v)); break;
    case T_BOOL: lua_pushboolean(L, v != 0); break;
    case T_FIXED32: lua_pushinteger(L, (uint32_t)v); break;
    case T_SFIXED32: lua_pushinteger(L, (int32_t)(uint32_t)v); break;
    case T_FLOAT: {
        uint32_t bits = (uint32_t)v;
        float f;
        memcpy(&f, &bits, 4);
        lua_pushnumber(L, f);
        break;
    }
    case T_DOUBLE: {
        double d;
        memcpy(&d, &v, 8);
        lua_pushnumber(L, d);
        break;
    }
    default: lua_pushinteger(L, (lua_Integer)v); break;
    }
    return 1;
}

static int skip_field(reader *r, int wire) {
    uint64_t v;
    switch (wire) {
    case WIRE_VARINT: return read_varint(r, &v);
    case WIRE_FIXED64: return read_fixed(r, 8, &v);
    case WIRE_FIXED32: return read_fixed(r, 4, &v);
    case WIRE_LEN:
        if (!read_varint(r, &v) || v > (uint64_t)(r->end - r->p)) return 0;
        r->p += v;
        return 1;
    default: return 0;
    }
}

/* Stores the value on top into result[name], appending for repeated fields; pops it. */
static void store(lua_State *L, int result, const field_info *f) {
    if (!f->repeated) {
        lua_setfield(L, result, f->name);
        return;
    }
    int value = lua_gettop(L);
    if (lua_getfield(L, result, f->name) != LUA_TTABLE) {
        lua_settop(L, value);
        lua_createtable(L, 4, 0);
        lua_pushvalue(L, -1);
        lua_setfield(L, result, f->name);
    }
    lua_Integer n = (lua_Integer)lua_rawlen(L, value + 1);
    lua_pushvalue(L, value);
    lua_rawseti(L, value + 1, n + 1);
    lua_settop(L, value - 1);
}

static int pb_decode(lua_State *L) {
    luaL_checktype(L, 1, LUA_TTABLE);
    size_t len = 0;
    const char *data = luaL_checklstring(L, 2, &len);
    lua_settop(L, 2);
    lua_createtable(L, 0, 8);
    int result = lua_gettop(L);
    reader r = { (const unsigned char *)data, (const unsigned char *)data + len };
    lua_Integer count = (lua_Integer)lua_rawlen(L, 1);
    while (r.p < r.end) {
        uint64_t key;
        if (!read_varint(&r, &key)) return luaL_error(L, "protobuf.c: truncated message");
        int number = (int)(key >> 3), wire = (int)(key & 7);
        field_info f;
        int found = 0;
        for (lua_Integer i = 1; i <= count && !found; i++) {
            read_field(L, 1, i, &f);
            found = f.number == number;
        }
        if (!found) {
            if (!skip_field(&r, wire)) return luaL_error(L, "protobuf.c: truncated message");
            continue;
        }
        int expected = wire_of(f.type);
        if (wire == WIRE_LEN && expected != WIRE_LEN && f.repeated) {
            /* A packed run of scalars. */
            uint64_t run;
            if (!read_varint(&r, &run) || run > (uint64_t)(r.end - r.p)) return luaL_error(L, "protobuf.c: truncated message");
            reader packed = { r.p, r.p + run };
            r.p += run;
            while (packed.p < packed.end) {
                if (!decode_value(L, &packed, f.type)) return luaL_error(L, "protobuf.c: truncated message");
                store(L, result, &f);
            }
            continue;
        }
        if (wire != expected) return luaL_error(L, "protobuf.c: field '%s' has wire type %d", f.name, wire);
        if (!decode_value(L, &r, f.type)) return luaL_error(L, "protobuf.c: truncated message");
        store(L, result, &f);
    }
    lua_settop(L, result);
    return 1;
}

static int pb_varint(lua_State *L) {
    lua_Integer n = luaL_checkinteger(L, 1);
    lua_settop(L, 1);
    buffer b;
    buf_init(L, &b);
    buf_varint(&b, (uint64_t)n);
    lua_pushlstring(L, b.data, b.len);
    return 1;
}

static int pb_read_varint(lua_State *L) {
    size_t len = 0;
    const char *s = luaL_checklstring(L, 1, &len);
    lua_Integer pos = luaL_optinteger(L, 2, 1);
    if (pos < 1 || (size_t)pos > len + 1) return luaL_error(L, "protobuf.c: position out of range");
    reader r = { (const unsigned char *)s + pos - 1, (const unsigned char *)s + len };
    uint64_t v;
    if (!read_varint(&r, &v)) return luaL_error(L, "protobuf.c: truncated varint");
    lua_pushinteger(L, (lua_Integer)v);
    lua_pushinteger(L, (lua_Integer)(r.p - (const unsigned char *)s) + 1);
    return 2;
}

static int pb_zigzag(lua_State *L) {
    lua_pushinteger(L, (lua_Integer)zigzag(luaL_checkinteger(L, 1)));
    return 1;
}

static int pb_unzigzag(lua_State *L) {
    lua_pushinteger(L, unzigzag((uint64_t)luaL_checkinteger(L, 1)));
    return 1;
}

static const luaL_Reg functions[] = {
    { "varint", pb_varint },
    { "read_varint", pb_read_varint },
    { "zigzag", pb_zigzag },
    { "unzigzag", pb_unzigzag },
    { "encode", pb_encode },
    { "decode", pb_decode },
    { NULL, NULL },
};

int luaopen_protobuf_c(lua_State *L) {
    lua_createtable(L, 0, (int)(sizeof functions / sizeof functions[0]) - 1);
    luaL_setfuncs(L, functions, 0);
    return 1;
}
