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
 * The rest of the hot or delicate native work lives here too: the native calls of number members
 * (one transition into .NET, no call back), the constructors of number value types,
 * the sandbox's allocator and small-block pool, and the watchdog's hook with the coroutine.resume that
 * tells it which thread runs.
 *
 * Only Lua's public C API is used, declared here for the few calls we need; the library is the one
 * the .NET side loads (KeraLua's lua54), linked at build time.
 */

#define _DEFAULT_SOURCE
#include <sched.h>
#include <stdlib.h>
#include <sys/mman.h>
#include <stdatomic.h>
#include <stddef.h>
#include <string.h>

typedef struct lua_State lua_State;
typedef int (*corvane_function)(lua_State *L);

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define upvalue(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TBOOLEAN 1
#define LUA_TLIGHTUSERDATA 2
#define LUA_TNUMBER 3
#define LUA_TFUNCTION 6
#define LUA_TUSERDATA 7
#define LUA_OK 0
#define LUA_MULTRET (-1)
#define LUA_MASKCOUNT (1 << 3)

#define CORVANE_RAISE (-1)
/* What the .NET read or write of a member returns when it has just made that member a native call: the read or write is made again, that way. */
#define CORVANE_AGAIN (-2)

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
extern int lua_gettop(lua_State *L);
extern int lua_type(lua_State *L, int index);
extern int lua_toboolean(lua_State *L, int index);
extern size_t lua_rawlen(lua_State *L, int index);
extern void lua_pushnumber(lua_State *L, double n);
extern void lua_pushinteger(lua_State *L, long long n);
extern void lua_pushboolean(lua_State *L, int b);
extern void lua_pushnil(lua_State *L);
extern int lua_isinteger(lua_State *L, int index);
extern double lua_tonumberx(lua_State *L, int index, int *isnum);
extern long long lua_tointegerx(lua_State *L, int index, int *isnum);
extern void *lua_newuserdatauv(lua_State *L, size_t size, int user_values);
extern int lua_getiuservalue(lua_State *L, int index, int n);
extern int lua_setiuservalue(lua_State *L, int index, int n);
extern int lua_setmetatable(lua_State *L, int index);
extern int lua_rawgeti(lua_State *L, int index, long long n);
extern lua_State *lua_tothread(lua_State *L, int index);
extern void lua_callk(lua_State *L, int arguments, int results, void *context, void *continuation);
extern int lua_pcallk(lua_State *L, int arguments, int results, int handler, void *context, void *continuation);
typedef struct lua_Debug lua_Debug;
typedef void (*lua_Hook)(lua_State *L, lua_Debug *ar);
extern void lua_sethook(lua_State *L, lua_Hook hook, int mask, int count);
typedef void *(*corvane_alloc_function)(void *ud, void *block, size_t old_size, size_t new_size);
extern corvane_alloc_function lua_getallocf(lua_State *L, void **ud);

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
 * Native calls: a method, or the read or write of a field or property, whose arguments and result are
 * numbers, booleans or inline values, made with a single transition into .NET and nothing called back.
 * The arguments are read here into a block of slots, the .NET function (NativeCall.cs) gets the
 * object's number, the block and where to put the result, and the result is pushed here. Whatever does not fit
 * (another count of arguments, a value of another type, an integer out of range, an object .NET does
 * not have or of another type) goes to the general .NET entry of the closure, which calls or reports
 * the error; only an exception of the call itself comes back as CORVANE_RAISE with its message.
 */
#define CORVANE_MAX_PARAMETERS 8
#define CORVANE_NOT_TAKEN 0
#define CORVANE_OBJECT_SIZE 4
#define CORVANE_HEADER_SIZE 8
#define CORVANE_MAGIC 0x76726F43

enum corvane_value_kind
{
    CORVANE_VALUE_NONE = 0,
    CORVANE_VALUE_NUMBER = 1,
    CORVANE_VALUE_INTEGER = 2,
    CORVANE_VALUE_INT32 = 3,
    CORVANE_VALUE_BOOLEAN = 4,
    CORVANE_VALUE_INLINE = 5,
};

typedef union
{
    double number;
    long long integer;
    int boolean;
    void *pointer;
} corvane_slot;

/* Returns 1 when the call was made (the result is in `result`), CORVANE_NOT_TAKEN, or CORVANE_RAISE with the message on top. */
typedef int (*corvane_native_function)(lua_State *L, void *registry, int id, int object, corvane_slot *arguments, void *result);

struct corvane_native_value
{
    int kind;
    /* For an inline value: its type's id and the size of its bytes (the call's userdata holds the metatable of a result). */
    int id;
    int size;
};

/* The address of the copy of the result that the object keeps (see `copied` below), or NULL. */
typedef const float *(*corvane_copy_function)(void *registry, int id, int object);

struct corvane_native_call
{
    corvane_native_function function;
    corvane_copy_function copy;
    void *registry;
    int id;
    /* 1 when argument 1 is the object the call is made on (one of NLua's userdata, which hold its number). */
    int self;
    int count;
    /* 1, or 3 for three numbers; a result of kind NONE pushes nil. */
    int results;
    /*
     * 1 when the object may keep a copy of the result, read here with no call into .NET while it holds:
     * floats, the first 1 while the others are the result (an inline value's bytes, or one float per
     * number) and 0 once the result may have changed. The object's first user value points at it.
     */
    int copied;
    struct corvane_native_value result[3];
    struct corvane_native_value parameters[CORVANE_MAX_PARAMETERS];
};

static int read_argument(lua_State *L, int index, const struct corvane_native_value *p, corvane_slot *slot)
{
    switch (p->kind)
    {
    case CORVANE_VALUE_NUMBER:
        if (lua_type(L, index) != LUA_TNUMBER)
        {
            return 0;
        }
        slot->number = lua_tonumberx(L, index, NULL);
        return 1;
    case CORVANE_VALUE_INTEGER:
    case CORVANE_VALUE_INT32:
        if (!lua_isinteger(L, index))
        {
            return 0;
        }
        slot->integer = lua_tointegerx(L, index, NULL);
        return p->kind == CORVANE_VALUE_INTEGER || (slot->integer >= -2147483648LL && slot->integer <= 2147483647LL);
    case CORVANE_VALUE_BOOLEAN:
        if (lua_type(L, index) != LUA_TBOOLEAN)
        {
            return 0;
        }
        slot->boolean = lua_toboolean(L, index);
        return 1;
    case CORVANE_VALUE_INLINE:
    {
        if (lua_type(L, index) != LUA_TUSERDATA || lua_rawlen(L, index) != (size_t)(CORVANE_HEADER_SIZE + p->size))
        {
            return 0;
        }
        int *block = lua_touserdata(L, index);
        slot->pointer = (unsigned char *)block + CORVANE_HEADER_SIZE;
        return block[0] == p->id && block[1] == CORVANE_MAGIC;
    }
    default:
        return 0;
    }
}

static void push_result(lua_State *L, const struct corvane_native_value *r, const corvane_slot *slot)
{
    switch (r->kind)
    {
    case CORVANE_VALUE_NUMBER:
        lua_pushnumber(L, slot->number);
        break;
    case CORVANE_VALUE_INTEGER:
        lua_pushinteger(L, slot->integer);
        break;
    case CORVANE_VALUE_BOOLEAN:
        lua_pushboolean(L, slot->boolean);
        break;
    default:
        lua_pushnil(L);
        break;
    }
}

static void *new_block(lua_State *L, int id, int size);

/*
 * Pushes a new inline value for the result of `c`, whose userdata is at `where` and holds the value's
 * metatable as its user value (a registry lookup costs more); returns where its bytes go.
 */
static void *new_result(lua_State *L, const struct corvane_native_call *c, int where)
{
    void *bytes = new_block(L, c->result[0].id, c->result[0].size);
    lua_getiuservalue(L, where, 1);
    lua_setmetatable(L, -2);
    return bytes;
}

/* Pushes the result of `c` (its userdata at `where`) from the copy an object keeps of it. */
static int push_copy(lua_State *L, const struct corvane_native_call *c, int where, const float *values)
{
    if (c->result[0].kind == CORVANE_VALUE_INLINE)
    {
        /* Float by float: a copy of a few words, with no call into the C library. */
        float *bytes = new_result(L, c, where);
        for (int i = 0; i < c->result[0].size / (int)sizeof(float); i++)
        {
            bytes[i] = values[i];
        }
        return 1;
    }
    for (int i = 0; i < c->results; i++)
    {
        lua_pushnumber(L, values[i]);
    }
    return c->results;
}

/*
 * Makes the call `c` (its userdata at `where`) with its arguments from `first` on (the object, when it
 * takes one, at 1): the result count, CORVANE_RAISE with the message on top, or CORVANE_NOT_TAKEN with
 * the stack as it was.
 */
static int call_native(lua_State *L, const struct corvane_native_call *c, int where, int first)
{
    int attached = 0;
    if (c->copied)
    {
        /* Only calls on an object keep copies. The copy is read before anything else about the object is asked. */
        if (lua_type(L, 1) != LUA_TUSERDATA)
        {
            return CORVANE_NOT_TAKEN;
        }
        attached = lua_getiuservalue(L, 1, 1) == LUA_TLIGHTUSERDATA;
        const float *copy = attached ? lua_touserdata(L, -1) : NULL;
        if (copy != NULL && copy[0] == 1.0f)
        {
            /* The user value stays below the results, which are the top values. */
            return push_copy(L, c, where, copy + 1);
        }
        lua_settop(L, -2);
    }
    int object = 0;
    if (c->self)
    {
        /* A light userdata has no length, so only a full one of the size passes. */
        const int *block = lua_touserdata(L, 1);
        if (block == NULL || lua_rawlen(L, 1) != CORVANE_OBJECT_SIZE)
        {
            return CORVANE_NOT_TAKEN;
        }
        object = *block;
    }
    const float *copy;
    if (c->copied && !attached && (copy = c->copy(c->registry, c->id, object)) != NULL)
    {
        /* Kept only where NLua's userdata has a user value; without one every read calls .NET. */
        lua_pushlightuserdata(L, (void *)copy);
        lua_setiuservalue(L, 1, 1);
    }
    corvane_slot arguments[CORVANE_MAX_PARAMETERS];
    for (int i = 0; i < c->count; i++)
    {
        if (!read_argument(L, first + i, &c->parameters[i], &arguments[i]))
        {
            return CORVANE_NOT_TAKEN;
        }
    }
    corvane_slot results[3];
    void *into = results;
    if (c->result[0].kind == CORVANE_VALUE_INLINE)
    {
        /* Made before the call: the allocation may run the collector and its finalizers, which must not happen inside .NET's call. */
        into = new_result(L, c, where);
    }
    int status = c->function(L, c->registry, c->id, object, arguments, into);
    if (status != 1)
    {
        if (status == CORVANE_NOT_TAKEN && into != results)
        {
            lua_settop(L, -2);
        }
        return status;
    }
    if (into != results)
    {
        return 1;
    }
    for (int i = 0; i < c->results; i++)
    {
        push_result(L, &c->result[i], &results[i]);
    }
    return c->results;
}

/* A method made as a native call: upvalues 1 to 3 as for call_binder, 4 the call (struct corvane_native_call). */
static int call_method(lua_State *L)
{
    const struct corvane_native_call *c = lua_touserdata(L, upvalue(4));
    int first = c->self ? 2 : 1;
    if (lua_gettop(L) == first - 1 + c->count)
    {
        int results = call_native(L, c, upvalue(4), first);
        if (results != CORVANE_NOT_TAKEN)
        {
            return results >= 0 ? results : raise_at_caller(L);
        }
    }
    return call_binder(L);
}

/*
 * An __index of .NET objects: a key of the member table (upvalue 4) is answered without the general
 * .NET read: a method is the function there, a member read as a native call is the call's userdata
 * there. Any other key, or a read the native call does not take, goes to the .NET member read
 * (upvalue 1).
 */
static int index_object(lua_State *L)
{
    for (int again = 1;; again = 0)
    {
        lua_pushvalue(L, 2);
        int type = lua_rawget(L, upvalue(4));
        if (type == LUA_TUSERDATA)
        {
            /* The call's userdata stays below the results, which are the top values. */
            int results = call_native(L, lua_touserdata(L, 3), 3, 4);
            if (results != CORVANE_NOT_TAKEN)
            {
                return results >= 0 ? results : raise_at_caller(L);
            }
        }
        else if (type != LUA_TNIL)
        {
            return 1;
        }
        lua_settop(L, 2);
        int results = ((corvane_function)lua_touserdata(L, upvalue(1)))(L);
        if (results != CORVANE_AGAIN || !again)
        {
            return results >= 0 ? results : raise_at_caller(L);
        }
    }
}

/*
 * A __newindex of .NET objects: a field or property written as a native call is the call's userdata in
 * the table of writes (upvalue 4), taking the value (argument 3). Any other key, or a write the native
 * call does not take, goes to the .NET member write (upvalue 1).
 */
static int newindex_object(lua_State *L)
{
    for (int again = 1;; again = 0)
    {
        lua_pushvalue(L, 2);
        if (lua_rawget(L, upvalue(4)) == LUA_TUSERDATA)
        {
            int results = call_native(L, lua_touserdata(L, 4), 4, 3);
            if (results != CORVANE_NOT_TAKEN)
            {
                return results >= 0 ? 0 : raise_at_caller(L);
            }
        }
        lua_settop(L, 3);
        int results = ((corvane_function)lua_touserdata(L, upvalue(1)))(L);
        if (results != CORVANE_AGAIN || !again)
        {
            return results >= 0 ? results : raise_at_caller(L);
        }
    }
}

/*
 * Pushes a __newindex for .NET objects: the .NET member write with the three values on top of the
 * stack (id, registry, the table of writes; popped) as upvalues 2 to 4.
 */
void corvane_push_newindex(lua_State *L, corvane_function function)
{
    lua_pushlightuserdata(L, (void *)function);
    lua_rotate(L, -4, 1);
    lua_pushcclosure(L, newindex_object, 4);
}

/*
 * Pushes a method made as a native call: the .NET entry `function` for what the call does not take,
 * with the three values on top of the stack (id, registry, the call's userdata; popped) as upvalues 2 to 4.
 */
void corvane_push_method(lua_State *L, corvane_function function)
{
    lua_pushlightuserdata(L, (void *)function);
    lua_rotate(L, -4, 1);
    lua_pushcclosure(L, call_method, 4);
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
 * The constructor of a small value type whose fields are all numbers (vectors, colours, rectangles),
 * made wholly here: the value's block as the binder lays it out (InlineValue.cs: an id and a magic word,
 * then the value's bytes) with its metatable, and no call into .NET. The layout (InlineConstructor.cs,
 * the same struct) says which field each parameter fills; the binder uses this only for constructors
 * that do nothing but fill the fields. Whatever does not fit (a missing or extra argument, one that is
 * not a number, an integer out of range) goes to the .NET constructor, which gives its result or its
 * error. Upvalues: 1 to 3 as for call_binder, 4 the layout, 5 the metatable.
 */
enum corvane_field_kind
{
    CORVANE_FLOAT = 0,
    CORVANE_DOUBLE = 1,
    CORVANE_INT32 = 2,
    CORVANE_BYTE = 3,
};

struct corvane_inline_layout
{
    int size;
    int count;
    int required;
    /* No arguments give the zero value (the value type's parameterless form). */
    int parameterless;
    /* The value type's id in the state's binder. */
    int id;
    /* 1 when the parameters' fields cover every byte of the value, so a value made from arguments needs no zeroing. */
    int filled;
    struct
    {
        int offset;
        int kind;
        double fallback;
    } parameters[CORVANE_MAX_PARAMETERS];
};

static int construct_from(lua_State *L, int first)
{
    const struct corvane_inline_layout *layout = lua_touserdata(L, upvalue(4));
    int count = lua_gettop(L) - first + 1;
    if (count == 0 ? !layout->parameterless : count < layout->required || count > layout->count)
    {
        return call_binder(L);
    }
    /* Made first and filled in place; dropped again when an argument does not fit. */
    unsigned char *block = lua_newuserdatauv(L, CORVANE_HEADER_SIZE + (size_t)layout->size, 0);
    int magic = CORVANE_MAGIC;
    memcpy(block, &layout->id, sizeof layout->id);
    memcpy(block + 4, &magic, sizeof magic);
    if (count == 0 || !layout->filled)
    {
        memset(block + CORVANE_HEADER_SIZE, 0, (size_t)layout->size);
    }
    for (int i = 0; count > 0 && i < layout->count; i++)
    {
        unsigned char *at = block + CORVANE_HEADER_SIZE + layout->parameters[i].offset;
        int kind = layout->parameters[i].kind;
        int index = first + i;
        double number = layout->parameters[i].fallback;
        long long integer = (long long)number;
        if (i < count && (kind == CORVANE_FLOAT || kind == CORVANE_DOUBLE))
        {
            /* Integers first: their conversion is the shorter path through Lua's API. */
            if (lua_isinteger(L, index))
            {
                number = (double)lua_tointegerx(L, index, NULL);
            }
            else if (lua_type(L, index) == LUA_TNUMBER)
            {
                number = lua_tonumberx(L, index, NULL);
            }
            else
            {
                goto refused;
            }
        }
        else if (i < count)
        {
            if (!lua_isinteger(L, index))
            {
                goto refused;
            }
            integer = lua_tointegerx(L, index, NULL);
            if (integer < (kind == CORVANE_BYTE ? 0 : -2147483648LL) || integer > (kind == CORVANE_BYTE ? 255 : 2147483647LL))
            {
                goto refused;
            }
        }
        if (kind == CORVANE_FLOAT)
        {
            float f = (float)number;
            memcpy(at, &f, sizeof f);
        }
        else if (kind == CORVANE_DOUBLE)
        {
            memcpy(at, &number, sizeof number);
        }
        else if (kind == CORVANE_INT32)
        {
            int n = (int)integer;
            memcpy(at, &n, sizeof n);
        }
        else
        {
            *at = (unsigned char)integer;
        }
    }
    lua_pushvalue(L, upvalue(5));
    lua_setmetatable(L, -2);
    return 1;
refused:
    lua_settop(L, -2);
    return call_binder(L);
}

/* Pushes a new inline value of type `id`, its header written but not its bytes nor its metatable; returns where its bytes go. */
static void *new_block(lua_State *L, int id, int size)
{
    unsigned char *block = lua_newuserdatauv(L, CORVANE_HEADER_SIZE + (size_t)size, 0);
    int magic = CORVANE_MAGIC;
    memcpy(block, &id, sizeof id);
    memcpy(block + 4, &magic, sizeof magic);
    return block + CORVANE_HEADER_SIZE;
}

/*
 * Pushes an inline value that .NET made: the block with its header (`id` and the magic word) and the
 * `size` bytes at `value`, and the metatable kept in the registry under `meta`. One call for what would
 * otherwise be three calls from .NET.
 */
void corvane_push_inline(lua_State *L, int id, const void *value, int size, int meta)
{
    memcpy(new_block(L, id, size), value, (size_t)size);
    lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
    lua_setmetatable(L, -2);
}

static int construct_inline(lua_State *L)
{
    return construct_from(L, 1);
}

/* Class(...): the class table comes first and is left out (the .NET entry in upvalue 1 drops it too). */
static int construct_inline_called(lua_State *L)
{
    return construct_from(L, 2);
}

/*
 * Pushes the constructor above: the .NET entry `function`, with the four values on top of the stack
 * (group id, registry, layout, metatable; popped) as upvalues 2 to 5. `called` makes the form for a
 * class table's __call.
 */
void corvane_push_constructor(lua_State *L, corvane_function function, int called)
{
    lua_pushlightuserdata(L, (void *)function);
    lua_rotate(L, -5, 1);
    lua_pushcclosure(L, called ? construct_inline_called : construct_inline, 5);
}

/*
 * Small blocks (most of what Lua allocates: strings, tables, closures, userdata such as vectors) come
 * from a pool of our own: a free list per size class of 16 bytes, carved from one range of address
 * space reserved when the state is made and made usable a megabyte at a time. Taking and giving back a
 * block is a few instructions, where the system allocator, fed the bursts of frees of a collection
 * cycle, takes its slow paths. A block belongs to the pool exactly when its address lies in the carved
 * part of the range, so blocks the state allocated before the sandbox took over (or once the range is
 * full) go back to the allocator that made them. The range is given back when the state is gone; freed
 * blocks are kept for their size class until then.
 */
#define POOL_GRAIN 16
#define POOL_LARGEST 256
#define POOL_CLASSES (POOL_LARGEST / POOL_GRAIN)
#define POOL_RESERVE ((size_t)256 << 20)
#define POOL_STEP ((size_t)1 << 20)

struct corvane_pool
{
    char *base;
    char *usable_end;
    char *cursor;
    void *free[POOL_CLASSES];
};

static int pool_owns(const struct corvane_pool *pool, const void *block)
{
    return pool->base != NULL && (const char *)block >= pool->base && (const char *)block < pool->cursor;
}

static size_t pool_class(size_t size)
{
    return (size - 1) / POOL_GRAIN;
}

/* A block of at least `size` (1 to POOL_LARGEST) bytes, or NULL when the range is full. */
static void *pool_take(struct corvane_pool *pool, size_t size)
{
    size_t class = pool_class(size);
    void *block = pool->free[class];
    if (block != NULL)
    {
        pool->free[class] = *(void **)block;
        return block;
    }
    size_t bytes = (class + 1) * POOL_GRAIN;
    if (pool->base == NULL)
    {
        return NULL;
    }
    if (pool->cursor + bytes > pool->usable_end)
    {
        if (pool->usable_end + POOL_STEP > pool->base + POOL_RESERVE
            || mprotect(pool->usable_end, POOL_STEP, PROT_READ | PROT_WRITE) != 0)
        {
            return NULL;
        }
        pool->usable_end += POOL_STEP;
    }
    block = pool->cursor;
    pool->cursor += bytes;
    return block;
}

static void pool_give(struct corvane_pool *pool, void *block, size_t size)
{
    size_t class = pool_class(size);
    *(void **)block = pool->free[class];
    pool->free[class] = block;
}

/*
 * What the sandbox keeps for one state: the memory budget, read and written by the allocator below on
 * every allocation, and the watchdog's view of the state (struct Native in LuaSandbox.cs mirrors the
 * fields up to `every`; the rest is this file's alone). The allocator's data is this struct, so any
 * thread of the state finds it with lua_getallocf.
 */
struct corvane_sandbox
{
    corvane_alloc_function original;
    void *original_ud;
    long long used;
    long long limit;
    /* The thread that runs Lua code for the host now (the main thread, or the coroutine resumed last and not yet back); NULL while the host is outside the state. */
    lua_State *_Atomic running;
    /* The .NET check (pushes the message and returns 1 once the script ran too long, else returns 0). */
    corvane_function expired;
    /* Instructions between two more raises once the time is up, for a script that catches the error. */
    int every;
    /* Set while the watchdog's thread sets a hook on the running thread: frees wait, so no call frame it walks goes away. */
    _Atomic int arming;
    struct corvane_pool pool;
};

/* A zeroed sandbox struct with its pool's range reserved (no pool when the range cannot be had); NULL when out of memory. */
struct corvane_sandbox *corvane_sandbox_create(void)
{
    struct corvane_sandbox *sandbox = calloc(1, sizeof *sandbox);
    if (sandbox == NULL)
    {
        return NULL;
    }
    void *range = mmap(NULL, POOL_RESERVE, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
    if (range != MAP_FAILED)
    {
        sandbox->pool.base = sandbox->pool.usable_end = sandbox->pool.cursor = range;
    }
    return sandbox;
}

/* Frees the struct and its pool; only once the state is closed (closing still frees through the allocator). */
void corvane_sandbox_destroy(struct corvane_sandbox *sandbox)
{
    if (sandbox->pool.base != NULL)
    {
        munmap(sandbox->pool.base, POOL_RESERVE);
    }
    free(sandbox);
}

/* Gives a block back to whoever made it. */
static void release(struct corvane_sandbox *sandbox, void *block, size_t size)
{
    if (pool_owns(&sandbox->pool, block))
    {
        pool_give(&sandbox->pool, block, size);
    }
    else
    {
        sandbox->original(sandbox->original_ud, block, size, 0);
    }
}

/*
 * The state's allocator, under a budget: an allocation that would take the state past its limit fails
 * (Lua then raises "not enough memory" in the script that asked); small blocks come from the pool,
 * larger ones from the allocator the state had before. It runs on every allocation Lua makes, so it
 * stays in C.
 */
static void *allocate_within_budget(void *ud, void *block, size_t old_size, size_t new_size)
{
    struct corvane_sandbox *sandbox = ud;
    long long growth = (long long)new_size - (block == NULL ? 0 : (long long)old_size);
    if (growth > 0 && sandbox->used + growth > sandbox->limit)
    {
        return NULL;
    }
    if (block != NULL)
    {
        while (atomic_load_explicit(&sandbox->arming, memory_order_acquire))
        {
            sched_yield();
        }
    }
    if (new_size == 0)
    {
        if (block != NULL)
        {
            release(sandbox, block, old_size);
            sandbox->used += growth;
        }
        return NULL;
    }
    int owned = block != NULL && pool_owns(&sandbox->pool, block);
    if (owned && new_size <= POOL_LARGEST && pool_class(new_size) == pool_class(old_size))
    {
        sandbox->used += growth;
        return block;
    }
    void *result = new_size <= POOL_LARGEST ? pool_take(&sandbox->pool, new_size) : NULL;
    if (result == NULL)
    {
        if (block != NULL && !owned)
        {
            /* A block of the allocator before that stays with it. */
            result = sandbox->original(sandbox->original_ud, block, old_size, new_size);
            if (result != NULL)
            {
                sandbox->used += growth;
            }
            return result;
        }
        result = sandbox->original(sandbox->original_ud, NULL, block == NULL ? old_size : 0, new_size);
        if (result == NULL)
        {
            return NULL;
        }
    }
    if (block != NULL)
    {
        memcpy(result, block, old_size < new_size ? old_size : new_size);
        release(sandbox, block, old_size);
    }
    sandbox->used += growth;
    return result;
}

/* The allocator above, for lua_setallocf with a struct corvane_sandbox as its data. */
corvane_alloc_function corvane_budget_allocator(void)
{
    return allocate_within_budget;
}

/*
 * The watchdog's count hook. No hook is set while scripts run in time, so the VM runs every instruction
 * at full speed; the watchdog's thread sets this one on the running thread once the time is up (see
 * corvane_watch_arm). It asks the host whether the time is still up: if so it raises the message at
 * the running line, and stays set so that a script catching the error is stopped again a little later;
 * if the host has entered the state anew since, it takes itself away.
 */
static void watch_hook(lua_State *L, lua_Debug *ar)
{
    (void)ar;
    struct corvane_sandbox *sandbox;
    lua_getallocf(L, (void **)&sandbox);
    if (sandbox->expired(L) <= 0)
    {
        lua_sethook(L, NULL, 0, 0);
        return;
    }
    lua_sethook(L, watch_hook, LUA_MASKCOUNT, sandbox->every);
    luaL_where(L, 0);
    lua_rotate(L, -2, 1);
    lua_concat(L, 2);
    lua_error(L);
}

/*
 * Called from the watchdog's own thread: sets the hook on the thread that runs now, to fire at its next
 * instruction. Lua allows lua_sethook from outside the running code (its own interpreter does it from a
 * signal handler): the hook fields are single words, and the call marks the thread's Lua call frames.
 * Those frames stay allocated while this runs, as frees wait for `arming` to drop; a frame that has
 * just returned is still in memory, since Lua frees call frames only in a later collection step.
 */
void corvane_watch_arm(struct corvane_sandbox *sandbox)
{
    atomic_store(&sandbox->arming, 1);
    lua_State *running = atomic_load(&sandbox->running);
    if (running != NULL)
    {
        lua_sethook(running, watch_hook, LUA_MASKCOUNT, 1);
    }
    atomic_store(&sandbox->arming, 0);
}

/*
 * coroutine.resume, keeping `running` up to date for the watchdog: upvalue 1 is the sandbox, upvalue 2
 * Lua's own resume. Lua's resume reports the coroutine's errors as results; the protected call only
 * makes sure `running` goes back to this thread whatever happens, then any error goes on.
 */
static int resume_watched(lua_State *L)
{
    struct corvane_sandbox *sandbox = lua_touserdata(L, upvalue(1));
    lua_State *co = lua_tothread(L, 1);
    int arguments = lua_gettop(L);
    lua_pushvalue(L, upvalue(2));
    lua_rotate(L, 1, 1);
    if (co == NULL)
    {
        /* Not a coroutine: Lua's resume raises its own argument error. */
        lua_callk(L, arguments, LUA_MULTRET, NULL, NULL);
        return lua_gettop(L);
    }
    lua_State *previous = atomic_load(&sandbox->running);
    atomic_store(&sandbox->running, co);
    int status = lua_pcallk(L, arguments, LUA_MULTRET, 0, NULL, NULL);
    atomic_store(&sandbox->running, previous);
    return status == LUA_OK ? lua_gettop(L) : lua_error(L);
}

/* Pushes the resume above over Lua's own resume, which is on top of the stack (and popped). */
void corvane_push_resume(lua_State *L, struct corvane_sandbox *sandbox)
{
    lua_pushlightuserdata(L, sandbox);
    lua_rotate(L, -2, 1);
    lua_pushcclosure(L, resume_watched, 2);
}
