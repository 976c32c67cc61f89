/*
 * The door between Lua and the binder's .NET functions.
 *
 * A .NET function must never raise a Lua error itself: lua_error unwinds with longjmp, and a longjmp
 * across managed frames brings the process down. So every binder function is reached through the C
 * closure made here. It calls the .NET function through the pointer kept in its first upvalue; the
 * .NET function returns its result count, or CORVANE_RAISE with the error message on top of the stack.
 * Then the closure adds the script's position (as error(message, 2) would) and raises from C, once
 * the .NET frames have returned, so the jump crosses C and Lua frames only.
 *
 * Only Lua's public C API is used, declared here for the few calls we need; the library is the one
 * the .NET side loads (KeraLua's lua54), linked at build time.
 */

#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*corvane_function)(lua_State *L);

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define upvalue(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0

#define CORVANE_RAISE (-1)

extern void *lua_touserdata(lua_State *L, int index);
extern void lua_pushlightuserdata(lua_State *L, void *pointer);
extern void lua_pushcclosure(lua_State *L, corvane_function function, int upvalues);
extern void lua_pushvalue(lua_State *L, int index);
extern int lua_rawget(lua_State *L, int index);
extern void lua_settop(lua_State *L, int index);
extern void lua_rotate(lua_State *L, int index, int n);
extern void lua_concat(lua_State *L, int n);
extern int lua_error(lua_State *L);
extern void luaL_where(lua_State *L, int level);

/* Raises the message on top of the stack, prefixed with the position of the calling script line. */
static int raise_at_caller(lua_State *L)
{
    luaL_where(L, 1);
    lua_rotate(L, -2, 1);
    lua_concat(L, 2);
    return lua_error(L);
}

/* A binder function: upvalue 1 is the .NET function, the others are its own. */
static int call_binder(lua_State *L)
{
    corvane_function f = (corvane_function)lua_touserdata(L, upvalue(1));
    int results = f(L);
    return results >= 0 ? results : raise_at_caller(L);
}

/*
 * An __index of .NET objects: a method is found in the table of method functions (upvalue 4) without
 * leaving C; any other key goes to the .NET member read (upvalue 1).
 */
static int index_object(lua_State *L)
{
    lua_pushvalue(L, 2);
    if (lua_rawget(L, upvalue(4)) != LUA_TNIL)
    {
        return 1;
    }
    lua_settop(L, 2);
    return call_binder(L);
}

/*
 * Pushes a binder function: the .NET function with the `upvalues` values on top of the stack (which it
 * reads from upvalue 2 on). Those values are popped.
 */
void corvane_push_function(lua_State *L, corvane_function function, int upvalues)
{
    lua_pushlightuserdata(L, (void *)function);
    lua_rotate(L, -upvalues - 1, 1);
    lua_pushcclosure(L, call_binder, upvalues + 1);
}

/*
 * Pushes an __index for .NET objects: the .NET member read with two values of its own (upvalues 2 and
 * 3) and then the method table (upvalue 4), the three values on top of the stack, which are popped.
 */
void corvane_push_index(lua_State *L, corvane_function function)
{
    lua_pushlightuserdata(L, (void *)function);
    lua_rotate(L, -4, 1);
    lua_pushcclosure(L, index_object, 4);
}

/*
 * The state's allocator, under a budget: an allocation that would take the state past its limit fails
 * (Lua then raises "not enough memory" in the script that asked), everything else goes to the
 * allocator the state had before. It runs on every allocation Lua makes, so it stays in C.
 */
typedef void *(*corvane_alloc_function)(void *ud, void *block, size_t old_size, size_t new_size);

struct corvane_budget
{
    corvane_alloc_function original;
    void *original_ud;
    long long used;
    long long limit;
};

static void *allocate_within_budget(void *ud, void *block, size_t old_size, size_t new_size)
{
    struct corvane_budget *budget = ud;
    long long growth = (long long)new_size - (block == NULL ? 0 : (long long)old_size);
    if (growth > 0 && budget->used + growth > budget->limit)
    {
        return NULL;
    }
    void *result = budget->original(budget->original_ud, block, old_size, new_size);
    if (result != NULL || new_size == 0)
    {
        budget->used += growth;
    }
    return result;
}

/* The allocator above, for lua_setallocf with a struct corvane_budget as its data. */
corvane_alloc_function corvane_budget_allocator(void)
{
    return allocate_within_budget;
}
