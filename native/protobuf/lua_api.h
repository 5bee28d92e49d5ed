/* The part of the Lua 5.4 C API this module calls, declared here so that it builds without Lua's development
 * files; the symbols come from the Lua core of the process that loads the module. */
#ifndef PROTOBUF_C_LUA_API_H
#define PROTOBUF_C_LUA_API_H

#include <stddef.h>

typedef struct lua_State lua_State;
typedef long long lua_Integer;
typedef unsigned long long lua_Unsigned;
typedef double lua_Number;
typedef int (*lua_CFunction)(lua_State *L);

typedef struct luaL_Reg {
    const char *name;
    lua_CFunction func;
} luaL_Reg;

#define LUA_TNIL 0
#define LUA_TBOOLEAN 1
#define LUA_TNUMBER 3
#define LUA_TSTRING 4
#define LUA_TTABLE 5

int lua_gettop(lua_State *L);
void lua_settop(lua_State *L, int idx);
void lua_copy(lua_State *L, int fromidx, int toidx);
void lua_pushvalue(lua_State *L, int idx);
int lua_type(lua_State *L, int idx);
int lua_isinteger(lua_State *L, int idx);
lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
lua_Number lua_tonumberx(lua_State *L, int idx, int *isnum);
int lua_toboolean(lua_State *L, int idx);
const char *lua_tolstring(lua_State *L, int idx, size_t *len);
lua_Unsigned lua_rawlen(lua_State *L, int idx);
void lua_pushnil(lua_State *L);
void lua_pushnumber(lua_State *L, lua_Number n);
void lua_pushinteger(lua_State *L, lua_Integer n);
const char *lua_pushlstring(lua_State *L, const char *s, size_t len);
void lua_pushboolean(lua_State *L, int b);
int lua_getfield(lua_State *L, int idx, const char *k);
void lua_setfield(lua_State *L, int idx, const char *k);
int lua_rawgeti(lua_State *L, int idx, lua_Integer n);
void lua_rawseti(lua_State *L, int idx, lua_Integer n);
void lua_createtable(lua_State *L, int narr, int nrec);
void *lua_newuserdatauv(lua_State *L, size_t size, int nuvalue);

int luaL_error(lua_State *L, const char *fmt, ...);
void luaL_setfuncs(lua_State *L, const luaL_Reg *l, int nup);
const char *luaL_checklstring(lua_State *L, int arg, size_t *len);
lua_Integer luaL_checkinteger(lua_State *L, int arg);
lua_Integer luaL_optinteger(lua_State *L, int arg, lua_Integer def);
void luaL_checktype(lua_State *L, int arg, int t);

#endif
