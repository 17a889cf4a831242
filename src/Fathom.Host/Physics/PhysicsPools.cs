using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Fathom.Host.Physics;

/// <summary>
/// Grows the physics library's own pools before play, so that no step grows them: the broad-phase tree's node
/// array, the free contacts, the island's and solver's arrays, the body list and the step's body stack. The library
/// grows each of these the first time the world holds more than ever before (a tree doubling at a placement is
/// 100 KB and more) and offers no way to size them, so this reaches into its private fields; it is the only place
/// that does.
///
/// What a step does stays exactly the same. A grown tree hands out the node ids doubling would have: doubling
/// links the new nodes in index order behind the ones in use, and the reserve, made by the tree's own doubling,
/// leaves its new nodes in index order behind the existing free list, so each id comes out as it would have (the
/// size is the tree's own doubled, so a tree that still outgrows it doubles to the sizes it would have had).
/// Reserved contacts go behind the free ones the library already keeps, fresh as the ones it would have made. The
/// arrays only gain length, which the library reads as room, never as a count.
///
/// If a field is not where this expects it (another build of the library), nothing is changed and the reason is
/// returned: the game then plays as before, growing in play.
/// </summary>
internal static class PhysicsPools
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>How much room the library's pools have now.</summary>
    internal readonly record struct Room(int TreeNodes, int FreeContacts, int IslandBodies, int IslandContacts, int SolverContacts, int BodyList, int Stack);

    /// <summary>
    /// Grows the pools to at least the given sizes (the tree to a power-of-two multiple of its size, as it
    /// would double). Returns null when done, or what was missing (then nothing was changed).
    /// </summary>
    internal static string? Reserve(World world, DynamicTree<FixtureProxy> tree, int treeNodes, int contacts, int bodies)
    {
        if (!TreeFields<FixtureProxy>.Find(out TreeFields<FixtureProxy> tf, out string? why)) return why;
        if (!WorldFields.Find(out WorldFields wf, out why)) return why;
        tf.Grow(tree, treeNodes);
        wf.Grow(world, contacts, bodies);
        return null;
    }

    /// <summary>The pools' room, or null if a field is missing.</summary>
    internal static Room? Measure(World world, DynamicTree<FixtureProxy> tree)
    {
        if (!TreeFields<FixtureProxy>.Find(out TreeFields<FixtureProxy> tf, out _)) return null;
        if (!WorldFields.Find(out WorldFields wf, out _)) return null;
        return wf.Measure(world, tf.Capacity(tree));
    }

    /// <summary>Grows a tree's node pool to at least <paramref name="nodes"/>; false if its fields are missing.</summary>
    internal static bool ReserveTree<T>(DynamicTree<T> tree, int nodes, out string? why)
    {
        if (!TreeFields<T>.Find(out TreeFields<T> tf, out why)) return false;
        tf.Grow(tree, nodes);
        return true;
    }

    internal static int TreeCapacity<T>(DynamicTree<T> tree) =>
        TreeFields<T>.Find(out TreeFields<T> tf, out _) ? tf.Capacity(tree) : -1;

    private static FieldInfo? Field([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type t,
        string name, Type? fieldType, ref string? missing)
    {
        FieldInfo? f = t.GetField(name, Private);
        if (f is null || (fieldType is not null && f.FieldType != fieldType))
            missing ??= $"{t.Name}.{name}";
        return f;
    }

    private readonly struct TreeFields<T>
    {
        private readonly FieldInfo _capacity, _freeList;
        private readonly MethodInfo _allocate, _free;

        private TreeFields(FieldInfo capacity, FieldInfo freeList, MethodInfo allocate, MethodInfo free)
        {
            _capacity = capacity;
            _freeList = freeList;
            _allocate = allocate;
            _free = free;
        }

        public static bool Find(out TreeFields<T> fields, out string? why)
        {
            fields = default;
            why = null;
            FieldInfo? capacity = Field(typeof(DynamicTree<T>), "_nodeCapacity", typeof(int), ref why);
            FieldInfo? freeList = Field(typeof(DynamicTree<T>), "_freeList", typeof(int), ref why);
            MethodInfo? allocate = typeof(DynamicTree<T>).GetMethod("AllocateNode", Private, Type.EmptyTypes);
            if (allocate is null || allocate.ReturnType != typeof(int)) why ??= "DynamicTree.AllocateNode()";
            MethodInfo? free = typeof(DynamicTree<T>).GetMethod("FreeNode", Private, [typeof(int)]);
            if (free is null) why ??= "DynamicTree.FreeNode(int)";
            if (why is not null) return false;
            fields = new TreeFields<T>(capacity!, freeList!, allocate!, free!);
            return true;
        }

        public int Capacity(DynamicTree<T> tree) => (int)_capacity.GetValue(tree)!;

        /// <summary>
        /// Takes every free node and then new ones, so that the tree's own doubling makes the room (to a power-of-two
        /// multiple of its size, as it would have), then gives them back in reverse: the free list is then the old
        /// one followed by the new nodes in index order, as doubling would later have linked them.
        /// </summary>
        public void Grow(DynamicTree<T> tree, int nodes)
        {
            int old = Capacity(tree);
            int size = old;
            while (size < nodes) size *= 2;
            if (size == old) return;
            var taken = new List<int>(size);
            while ((int)_freeList.GetValue(tree)! >= 0 || Capacity(tree) < size)
                taken.Add((int)_allocate.Invoke(tree, null)!);
            var id = new object[1];
            for (int i = taken.Count - 1; i >= 0; i--)
            {
                id[0] = taken[i];
                _free.Invoke(tree, id);
            }
        }
    }

    private readonly struct WorldFields
    {
        private readonly FieldInfo _pool, _stack, _bodyList, _solver, _islandContacts;
        private readonly ConstructorInfo _contact;
        private readonly PropertyInfo _next;

        private WorldFields(FieldInfo pool, FieldInfo stack, FieldInfo bodyList, FieldInfo solver, FieldInfo islandContacts,
            ConstructorInfo contact, PropertyInfo next)
        {
            _pool = pool;
            _stack = stack;
            _bodyList = bodyList;
            _solver = solver;
            _islandContacts = islandContacts;
            _contact = contact;
            _next = next;
        }

        public static bool Find(out WorldFields fields, out string? why)
        {
            fields = default;
            why = null;
            FieldInfo? pool = Field(typeof(ContactManager), "_contactPoolList", null, ref why);
            FieldInfo? stack = Field(typeof(World), "_stack", typeof(Body[]), ref why);
            FieldInfo? bodyList = Field(typeof(BodyCollection), "_list", typeof(List<Body>), ref why);
            FieldInfo? solver = Field(typeof(Island), "_contactSolver", typeof(ContactSolver), ref why);
            FieldInfo? islandContacts = Field(typeof(Island), "_contacts", typeof(Contact[]), ref why);
            if (pool is not null && !typeof(Contact).IsAssignableFrom(pool.FieldType)) why ??= "ContactManager._contactPoolList is not a contact";
            ConstructorInfo? contact = typeof(Contact).GetConstructor(Private, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);
            if (contact is null) why ??= "Contact(Fixture, int, Fixture, int)";
            PropertyInfo? next = typeof(Contact).GetProperty("Next", Private);
            if (next?.GetSetMethod(true) is null) why ??= "Contact.Next's setter";
            if (why is not null) return false;
            fields = new WorldFields(pool!, stack!, bodyList!, solver!, islandContacts!, contact!, next!);
            return true;
        }

        public Room Measure(World world, int treeNodes)
        {
            var head = (Contact)_pool.GetValue(world.ContactManager)!;
            int free = 0;
            for (Contact c = head.Next; c != head; c = c.Next) free++;
            var solver = (ContactSolver)_solver.GetValue(world.Island)!;
            return new Room(treeNodes, free, world.Island.Bodies?.Length ?? 0,
                ((Contact[]?)_islandContacts.GetValue(world.Island))?.Length ?? 0,
                solver._velocityConstraints?.Length ?? 0,
                ((List<Body>)_bodyList.GetValue(world.BodyList)!).Capacity, ((Body[])_stack.GetValue(world)!).Length);
        }

        public void Grow(World world, int contacts, int bodies)
        {
            // Free contacts: made as the library makes one, put behind the ones it keeps.
            var head = (Contact)_pool.GetValue(world.ContactManager)!;
            Contact last = head;
            int free = 0;
            for (Contact c = head.Next; c != head; c = c.Next, free++) last = c;
            object?[] none = [null, 0, null, 0];
            for (; free < contacts; free++)
            {
                var c = (Contact)_contact.Invoke(none);
                _next.SetValue(c, head);
                _next.SetValue(last, c);
                last = c;
            }
            // The island's arrays: its own reset grows them (each step resets it again for the real counts).
            Island island = world.Island;
            island.Reset(bodies, contacts, 0, world.ContactManager);
            island.Clear();
            var solver = (ContactSolver)_solver.GetValue(island)!;
            int had = solver._velocityConstraints?.Length ?? 0;
            if (had < contacts)
            {
                // As the solver grows them itself: the old entries kept, new ones made.
                Array.Resize(ref solver._velocityConstraints, contacts);
                Array.Resize(ref solver._positionConstraints, contacts);
                for (int i = had; i < contacts; i++)
                {
                    solver._velocityConstraints[i] = new ContactVelocityConstraint();
                    solver._positionConstraints[i] = new ContactPositionConstraint();
                }
            }
            var list = (List<Body>)_bodyList.GetValue(world.BodyList)!;
            if (list.Capacity < bodies) list.Capacity = bodies;
            if (((Body[])_stack.GetValue(world)!).Length < bodies) _stack.SetValue(world, new Body[bodies]);
        }
    }
}
